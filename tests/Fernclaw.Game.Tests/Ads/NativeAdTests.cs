/*
 * Follows the native ad of the pause panel from its start-up load to its hiding. The fixture
 * builds the ad canvas, the view with its AdmobNative fields, the controller, the touch rig and a
 * panel carrying ShowNative; switching that panel on and off drives the tests. Opening it shows
 * the canvas and turns the rig off, closing it reverses both, and the view appears only once an ad
 * has arrived. Initialisation takes 0.1 s and a load 0.5 s, so a test that steps 2 s has its ad.
 */
using Fernclaw.Engine;
using Fernclaw.Services.Ads;

namespace Fernclaw.Game.Tests.Ads;

public class NativeAdTests
{
    sealed class Fixture
    {
        public readonly GameWorld G = new();
        public readonly GoogleAdMobController Ads;
        public readonly GameObject Canvas, View, Pause;
        public readonly AdmobNative Native;
        public readonly TouchInputRig Rig;

        /// <summary>
        /// failOnce names the ad parts whose first registration is to fail. The settings go in
        /// before the controller is switched on, because its start-up load uses them.
        /// </summary>
        public Fixture(params string[] failOnce)
        {
            LocalAdScreen.For(G.World).Config = new AdSettings { LoadDelaySeconds = 0.5f, InitDelaySeconds = 0.1f, FailNativeRegistrations = [.. failOnce] };
            Canvas = G.World.CreateObject("NativeAdCanvas");
            View = G.World.CreateObject("NativeAd", Canvas.Transform);
            // Off while AdmobNative gets its images and texts, so that it does not start with
            // empty fields.
            View.SetActive(false);
            Native = View.AddComponent<AdmobNative>();
            Native.adIcon = Raw("icon");
            Native.BodyImage = Raw("image");
            Native.adChoices = Raw("choices");
            Native.adHeadline = G.World.CreateObject("headline", View.Transform).AddComponent<Text>();
            Native.adCallToAction = G.World.CreateObject("cta", View.Transform).AddComponent<Text>();
            Native.adAdvertiser = G.World.CreateObject("advertiser", View.Transform).AddComponent<Text>();
            View.SetActive(true);
            var go = G.World.CreateObject("ads");
            go.SetActive(false);
            Ads = go.AddComponent<GoogleAdMobController>();
            Ads.NativeAd = View;
            Ads.NativeAdCanvas = Canvas;
            go.SetActive(true);
            var hud = G.World.CreateObject("TouchRig");
            Rig = hud.AddComponent<TouchInputRig>();
            G.World.CreateObject("FireButton", hud.Transform);
            Pause = G.World.CreateObject("PausePanel");
            // Switched off before ShowNative is added, so that building the fixture does not count
            // as opening the panel.
            Pause.SetActive(false);
            Pause.AddComponent<ShowNative>();
        }

        RawImage Raw(string name) => G.World.CreateObject(name, View.Transform).AddComponent<RawImage>();

        public int NativeLoads => G.Log.Lines.Count(l => l.Message == "Native ad loaded.");
    }

    [Fact]
    public void The_panel_opened_before_the_ad_arrives_shows_the_empty_canvas_and_fills_when_it_comes()
    {
        var f = new Fixture();
        f.G.Frames(1);
        Assert.False(f.Canvas.ActiveSelf); // hidden at the start
        f.Pause.SetActive(true);           // before the service is even initialised
        // No frame is stepped since the panel was opened, so the canvas and the rig have to switch
        // at once.
        Assert.True(f.Canvas.ActiveSelf);
        Assert.False(f.View.ActiveSelf);
        Assert.False(f.Rig.IsOn);
        f.G.Seconds(2);
        Assert.True(f.View.ActiveSelf);
        Assert.Equal("Ridgeline Optics: clear glass for long shots", f.Native.adHeadline!.Value);
        Assert.Equal("SHOP NOW", f.Native.adCallToAction!.Value);
        Assert.NotNull(f.Native.adIcon!.Texture);
        Assert.NotNull(f.Native.adChoices!.Texture);
        Assert.NotNull(f.Native.BodyImage!.Texture);
    }

    [Fact]
    public void Opening_and_closing_again_requests_no_further_ad_and_gives_back_the_same_rig()
    {
        var f = new Fixture();
        f.G.Seconds(2); // the start-up load brings the ad
        Assert.Equal(1, f.NativeLoads);
        // Each round stays open for 1 s, longer than the 0.5 s load, so a second request would
        // show up as another "Native ad loaded." line.
        for (int i = 0; i < 3; i++)
        {
            f.Pause.SetActive(true);
            f.G.Seconds(1);
            Assert.True(f.Canvas.ActiveSelf);
            Assert.True(f.View.ActiveSelf);
            f.Pause.SetActive(false);
            Assert.False(f.Canvas.ActiveSelf);
            Assert.True(f.Rig.IsOn);
        }
        Assert.Equal(1, f.NativeLoads);

        // A scene that no longer finds the rig still gets the one that was switched off back on.
        f.Pause.SetActive(true);
        f.Rig.GameObject.SetActive(false);
        f.Pause.SetActive(false);
        Assert.True(f.Rig.IsOn);
    }

    [Fact]
    public void The_ad_steps_aside_while_the_settings_are_open_over_the_panel()
    {
        // The ad canvas is drawn above the menus: it covered the settings opened from the pause panel.
        var f = new Fixture();
        var settings = f.G.World.CreateObject("SettingsPanel");
        settings.SetActive(false);
        // Covers lists the objects that push the ad aside while they are active. They are checked
        // as frames pass, which is why a frame follows each switch below.
        f.Pause.GetComponent<ShowNative>()!.Covers = [settings];
        f.G.Seconds(2);
        f.Pause.SetActive(true);
        f.G.Frames(1);
        Assert.True(f.Canvas.ActiveSelf);
        settings.SetActive(true);
        f.G.Frames(1);
        Assert.False(f.Canvas.ActiveSelf);
        Assert.False(f.Rig.IsOn); // the touch buttons stay off under the pop-up
        settings.SetActive(false);
        f.G.Frames(1);
        Assert.True(f.Canvas.ActiveSelf);

        // Closing the panel under an open pop-up and opening it again with the pop-up still up.
        settings.SetActive(true);
        f.G.Frames(1);
        f.Pause.SetActive(false);
        f.Pause.SetActive(true);
        // Reopening the panel must not lay the canvas over a pop-up that is still up, and closing
        // the pop-up must still bring the ad back.
        f.G.Frames(1);
        Assert.False(f.Canvas.ActiveSelf);
        settings.SetActive(false);
        f.G.Frames(1);
        Assert.True(f.Canvas.ActiveSelf);
    }

    /// <summary>
    /// Six parts are registered in a fixed order. Icon and Headline fail once, and each is retried
    /// before the next part is tried, which gives eight entries.
    /// </summary>
    [Fact]
    public void A_registration_that_fails_is_tried_once_more()
    {
        var f = new Fixture(NativeAd.Icon, NativeAd.Headline);
        f.G.Seconds(2);
        f.Pause.SetActive(true);
        Assert.Equal(["Images0 true", "Icon false", "Icon true", "AdChoices true", "Headline false", "Headline true", "CallToAction true", "Advertiser true"],
            f.Ads.nativeAd!.Registrations);
    }
}
