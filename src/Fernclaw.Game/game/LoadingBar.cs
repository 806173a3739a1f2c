using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Fills a bar with the progress of the scene load behind the loading panel (or the start-up load).</summary>
public class LoadingBar : Behaviour
{
    public Image? Bar;
    public LoadingMenu? StartupLoader;

    protected override void OnEnable()
    {
        if (Bar is not null) Bar.FillAmount = 0;
    }

    protected override void Update()
    {
        if (Bar is null) return;
        var op = StartupLoader?.Operation ?? UIManager.Of(World)?.Loading;
        // The load itself is quick; the bar eases toward what is done so the player sees it move.
        // The start-up scene waits 3 s before its load: fill most of the bar over that wait.
        float waited = StartupLoader is not null ? MathF.Min(0.8f, Time.TimeSinceLevelLoad / 3.2f) : 0.3f;
        float target = op is null ? (StartupLoader is not null ? waited : 1f) : op.IsDone ? 1f : MathF.Max(waited, op.Progress);
        Bar.FillAmount += (target - Bar.FillAmount) * Math.Clamp(Time.UnscaledDeltaTime * 3f, 0f, 1f);
    }
}
