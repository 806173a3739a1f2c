using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A scene camera over the hunting ground that shows the landscape while the player rig is
/// switched off (intro, pause, result); it steps aside whenever the player's view camera is live.
/// </summary>
public sealed class IntroCamera : Behaviour
{
    Camera? own;

    protected override void Start() => own = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (own is null) return;
        var main = Camera.Main(World);
        own.Enabled = main is null || main == own;
    }
}
