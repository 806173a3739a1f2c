using Fernclaw.Services.Social;

namespace Fernclaw.Services.Analytics;

/// <summary>The analytics service's default app object, handed out once its dependencies are there.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) => Name = name;

    public string Name { get; }
}

/// <summary>
/// The crash and analytics service as the desktop game reaches it: a dependency check that
/// answers, on a worker thread after a short while, with the status the settings name (so the
/// failure path can be seen), and the default app object. Nothing is sent anywhere.
/// </summary>
public sealed class AnalyticsService(DependencyStatus status, float checkSeconds = 0.2f)
{
    readonly AnalyticsApp app = new("[DEFAULT]");

    public AnalyticsService(SocialSettings settings)
        : this(Enum.TryParse<DependencyStatus>(settings.AnalyticsDependencyStatus, out var s) ? s : DependencyStatus.Available, settings.AnalyticsCheckSeconds)
    {
    }

    /// <summary>Checks (and, where it could, fixes) what the service needs; the task completes on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        if (checkSeconds > 0) await Task.Delay(TimeSpan.FromSeconds(checkSeconds)).ConfigureAwait(false);
        return status;
    });

    /// <summary>The default app object (the same one every time).</summary>
    public AnalyticsApp DefaultInstance => app;
}
