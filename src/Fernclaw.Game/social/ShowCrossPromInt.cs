using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The full-screen cross-promotion: one for the whole run, it opens its carousel 5 seconds after
/// start. Closing it is the close button's job.
/// </summary>
public class ShowCrossPromInt : Behaviour
{
    public static ShowCrossPromInt? Instance => Live.Get<ShowCrossPromInt>();

    /// <summary>The ShowCrossPromInt of <paramref name="world"/>, or null.</summary>
    public static ShowCrossPromInt? Of(World world) => world.Services.Get<ShowCrossPromInt>();

    public Canvas? _canasScale;
    public Vector2 _cScale;
    public GameObject? FullSizeAd;

    protected override void Awake()
    {
        if (!World.Services.KeepFirst(this)) return;
        var size = new Vector2(World.Screen.Width, World.Screen.Height);
        if (_canasScale is not null) _canasScale.ReferenceResolution = size;
        _cScale = size;
        ShowCrossPromInterstitial();
    }

    public void ShowCrossPromInterstitial() => Invoke(SocialNames.Showad, 5f);

    void showad() => FullSizeAd?.SetActive(true);
}
