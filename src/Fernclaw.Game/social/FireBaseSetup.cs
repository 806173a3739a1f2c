using System.Globalization;
using Fernclaw.Engine;
using Fernclaw.Services.Analytics;
using Fernclaw.Services.Social;

namespace Fernclaw.Game;

/// <summary>Starts the crash and analytics service: checks its dependencies and keeps its default app object when they are there.</summary>
public class FireBaseSetup : Behaviour
{
    /// <summary>Set once the dependency check has answered "available"; empty before and after a failed check.</summary>
    public AnalyticsApp? app;

    /// <summary>The service to start (placed with the object; a default one that finds everything when none is).</summary>
    public AnalyticsService? Analytics;

    protected override void Start()
    {
        var service = Analytics ??= new AnalyticsService(DependencyStatus.Available);
        // The answer may come on a worker thread: it writes only this field and the log.
        var log = Log;
        service.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.Result;
            if (status == DependencyStatus.Available) app = service.DefaultInstance;
            else log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
        }, TaskScheduler.Default);
    }
}
