/*
 * Restores two volumes and the graphics quality from the stored settings when the scene object
 * wakes, then applies and stores each later change in the same call. It also registers itself in
 * the world's services, so other screens reach it through Of to play cues; OptionsMenu does so
 * after every changed option. The cue methods share the audio sources, and those played on
 * Aud_Music use the source whose volume the first slider sets.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The settings screen's three settings (music source volume, overall volume, graphics quality),
/// restored from the store at start, and the menus' sound cues on behalf of every other screen.
/// </summary>
public class SettingManager : Behaviour
{
    public static SettingManager? Instance => Live.Get<SettingManager>();

    /// <summary>The SettingManager of <paramref name="world"/>, or null.</summary>
    public static SettingManager? Of(World world) => world.Services.Get<SettingManager>();

    public Image[] Qualitybtn = [];
    public Sprite? Normal;
    public Sprite? selected;
    public Slider? VolSlider;
    public Slider? MusSlider;
    public AudioSource? Aud_Music;
    public AudioSource? Aud_GameResult;
    public AudioSource? Aud_LevelUp;
    public AudioClip? btnSnd;
    public AudioClip? BackBtnSnd;
    public AudioClip? GunSwitchSnd;
    public AudioClip? DailyrewardCoinsSnd;
    public AudioClip? LevelBtnSnd;
    public AudioClip? LevelUpSnd;
    public AudioClip? LevelCompleteSnd;
    public AudioClip? LevelFailSnd;

    /// <summary>A purchase or other request that was refused.</summary>
    public AudioClip? RefuseSnd;

    protected override void Awake()
    {
        // The first instance keeps the service slot; a later one leaves it alone but still
        // restores its own sliders and quality below.
        if (Of(World) is null) World.Services.Set(this);

        if (VolSlider is not null)
        {
            float v = Settings.GetFloat(PrefKeys.Vol, 1);
            if (Aud_Music is not null) Aud_Music.Volume = v;
            // Reads the level back from the source, so the slider shows what is in force; without
            // a source it shows the stored value.
            VolSlider.Value = Aud_Music?.Volume ?? v;
        }
        if (MusSlider is not null)
        {
            World.Audio.MasterVolume = Settings.GetFloat(PrefKeys.Mus, 1);
            MusSlider.Value = World.Audio.MasterVolume;
        }
        // Goes through SetQuality to mark the buttons too, which also writes the default into a
        // store that had no quality yet.
        SetQuality(Settings.GetInt(PrefKeys.Quality, DefaultQuality));
    }

    /// <summary>The quality level a new player starts at ("Low").</summary>
    public const int DefaultQuality = 0;

    public void SetQuality(int _q)
    {
        World.Quality.SetQualityLevel(_q);
        Settings.SetInt(PrefKeys.Quality, _q);
        // A button's index is its quality level: with _q = 0, button 0 gets the selected sprite
        // and the others Normal.
        for (int i = 0; i < Qualitybtn.Length; i++)
            if (Qualitybtn[i] is not null) Qualitybtn[i].Sprite = i == _q ? selected : Normal;
    }

    /// <summary>
    /// Moves Aud_Music alone, leaving the level-up and result sources at their own volume.
    /// </summary>
    public void VolumControl(Slider s)
    {
        if (Aud_Music is not null) Aud_Music.Volume = s.Value;
        Settings.SetFloat(PrefKeys.Vol, s.Value);
    }

    /// <summary>
    /// Sets the master volume under the Mus key, not the music source's volume.
    /// </summary>
    public void MusicControl(Slider _M)
    {
        World.Audio.MasterVolume = _M.Value;
        Settings.SetFloat(PrefKeys.Mus, _M.Value);
    }

    public void PlayBtnSnd() => Aud_Music?.PlayOneShot(btnSnd);
    public void PlayBackBtnSnd() => Aud_Music?.PlayOneShot(BackBtnSnd);
    public void PlayLevelSnd() => Aud_Music?.PlayOneShot(LevelBtnSnd);
    public void PlayGunSwitchSnd() => Aud_Music?.PlayOneShot(GunSwitchSnd);
    public void PlayDailyRewardCoinsSnd() => Aud_Music?.PlayOneShot(DailyrewardCoinsSnd);
    /// <summary>
    /// Level-up and result cues have their own sources; a missing source makes the call do nothing.
    /// </summary>
    public void PlayLevelUpSnd() => Aud_LevelUp?.PlayOneShot(LevelUpSnd);
    public void PlayLevelCompleteSnd() => Aud_GameResult?.PlayOneShot(LevelCompleteSnd);
    public void PlayLevelFailSnd() => Aud_GameResult?.PlayOneShot(LevelFailSnd);
    public void PlayRefuseSnd() => Aud_Music?.PlayOneShot(RefuseSnd);
}
