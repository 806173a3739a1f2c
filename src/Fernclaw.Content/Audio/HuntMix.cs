using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Audio;

/// <summary>
/// The mix while a stage scene is loaded: the menus' music steps back (by <see cref="MusicLevel"/>,
/// about 8 dB) so the land, the herd's calls and the rifle carry, and comes back when the scene
/// goes. The player's volume setting is left as it is.
/// </summary>
public sealed class HuntMix : Behaviour
{
    public float MusicLevel = 0.4f;

    AudioSource? music;

    protected override void OnEnable()
    {
        music = SettingManager.Of(World)?.Aud_Music;
        if (music is not null) music.MixLevel = MusicLevel;
    }

    protected override void OnDisable()
    {
        if (music != null) music.MixLevel = 1f;
        music = null;
    }
}
