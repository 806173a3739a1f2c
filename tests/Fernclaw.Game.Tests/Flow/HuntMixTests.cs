/*
 * Follows the menu music into a hunt and back, checking that a stage lowers its MixLevel and
 * leaves Volume, which holds the player's setting, alone.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Flow;

public class HuntMixTests
{
    [Fact]
    public void A_stage_scene_sets_the_menu_music_back_under_its_own_ambience_and_gives_it_back_on_the_way_out()
    {
        var g = MenuFlowTests.Game();
        MenuFlowTests.UntilScene(g, "MainMenu");
        var music = SettingManager.Instance!.Aud_Music!;
        // A value other than 1 makes the two factors distinguishable: ducking through Volume, or
        // resetting it to full on return, would fail the 0.6 checks.
        music.Volume = 0.6f; // the player's setting
        Assert.Equal(1f, music.MixLevel);

        g.World.Scenes.LoadScene("Forest");
        MenuFlowTests.UntilScene(g, "Forest");
        var ambience = g.World.Find("Ambience")!.GetComponent<AudioSource>()!;
        Assert.True(ambience.IsPlaying && ambience.Loop, "the land's sound loops under the hunt");
        Assert.Contains("Forest", ambience.Clip!.Name);
        Assert.InRange(music.MixLevel, 0.2f, 0.5f);
        Assert.Equal(0.6f, music.Volume);

        g.World.Scenes.LoadScene("MainMenu");
        MenuFlowTests.UntilScene(g, "MainMenu");
        Assert.Equal(1f, SettingManager.Instance!.Aud_Music!.MixLevel);
        Assert.Equal(0.6f, SettingManager.Instance.Aud_Music.Volume);
    }
}
