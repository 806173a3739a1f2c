using System.Numerics;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;
using Fernclaw.Game;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Scenes;

/// <summary>The first scene: title, a rotating hint, a progress bar, and the hand-over to "MainMenu" after 3 s.</summary>
public static class StartupScene
{
    public static void Build(World world)
    {
        KeptAliveServices.Ensure(world);
        var cam = world.CreateObject("StartupCamera");
        var c = cam.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = new Color(0.03f, 0.05f, 0.04f, 1);
        c.CullingMask = 0;

        var canvas = Screen(world, out var bar);
        var t = canvas.Transform;
        Box(t, "Emblem", Center, new Vector2(0, 150), new Vector2(170, 170), White, Portraits.Species(world, EnemyName.Tyrannosaurus_Rex, EnemyColor.B));

        canvas.AddComponent<MenuPreparation>();
        var loader = canvas.AddComponent<LoadingMenu>();
        var lb = canvas.AddComponent<LoadingBar>();
        lb.Bar = bar;
        lb.StartupLoader = loader;
        var hints = canvas.AddComponent<LoadingInstructions>();
        hints.text = Hints.All;
        hints.DisplayText = Label(t, "Hint", Hints.All[0], Center, new Vector2(0, -200), new Vector2(1000, 60), 22, TextAnchor.MiddleCenter, Muted);
    }

    /// <summary>
    /// What the window shows while the game is still being made: this scene's background, title
    /// and empty progress bar, which need nothing of the game.
    /// </summary>
    public static void Splash(World world) => Screen(world, out _);

    static GameObject Screen(World world, out Image bar)
    {
        var canvas = UiKit.Canvas(world, "StartupCanvas", 0);
        var t = canvas.Transform;
        Fill(t, "Background", new Color(0.03f, 0.06f, 0.04f, 1));
        Label(t, "Title", "FERNCLAW 3D", Center, new Vector2(0, 20), new Vector2(900, 100), 84, TextAnchor.MiddleCenter, Accent, true);
        Label(t, "Subtitle", "A prehistoric sniper hunt", Center, new Vector2(0, -50), new Vector2(900, 40), 28, TextAnchor.MiddleCenter, Muted);
        bar = Bar(t, "Progress", Center, new Vector2(0, -130), new Vector2(560, 14), new Color(0.1f, 0.14f, 0.11f, 1), Accent);
        return canvas;
    }
}

/// <summary>
/// Starts making what the menu needs (its tune and cues, the shop's gun pictures) in the
/// background a moment after the start-up scene comes up, so the menu finds them made when the
/// scene hands over after its 3 s instead of synthesising and drawing them while it builds. The
/// moment's wait keeps that work off the window's first frames (and off a run of one frame).
/// </summary>
public sealed class MenuPreparation : Behaviour
{
    const float After = 0.1f;

    protected override void Update()
    {
        if (Time.TimeSinceLevelLoad < After) return;
        Audio.UiSounds.Prepare();
        Portraits.PrepareGuns(Catalogues.Guns.Count);
        Enabled = false;
    }
}
