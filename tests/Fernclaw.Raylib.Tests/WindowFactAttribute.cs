namespace Fernclaw.Raylib.Tests;

/// <summary>
/// A test that needs a real window. Without a display it is reported as skipped, with the
/// reason, never passed silently. CI runs these under a virtual X server.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display (DISPLAY is not set): the real-window test needs an X server such as Xvfb";
    }
}

/// <summary>Window tests share one native window, one test at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}

/// <summary>The one window of the test run, opened by the first test that needs it and handed from world to world.</summary>
public sealed class WindowFixture : IDisposable
{
    RaylibHost? host;

    public RaylibHost Show(Fernclaw.Engine.World world)
    {
        if (host is null)
        {
            host = RaylibHost.TryOpen(world, new RaylibHostOptions { VSync = false, FixedStep = 1f / 60f, Audio = false });
            Assert.True(host is not null, $"no window: {RaylibHost.LastFailure}");
        }
        else host.Attach(world);
        return host;
    }

    public void Dispose() => host?.Dispose();
}
