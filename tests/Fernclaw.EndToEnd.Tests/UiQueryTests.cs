/*
 * Checks that UiQuery offers a script only buttons a player could press, and that a scripted click
 * reaches them through the normal input path. Each test builds its own Menu, a small world with
 * three buttons and a card over one of them, then queries it or clicks in it. World and input are
 * driven by hand, one Step per frame.
 */
using System.Numerics;
using Fernclaw.Autoplay;
using Fernclaw.Engine;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>Finding and clicking real buttons in a tiny menu built with the engine's UI components.</summary>
public class UiQueryTests
{
    /// <summary>
    /// One button for each case: Play is in plain view, Buy lies under the overlay and Hidden is
    /// inactive. The counters show which listeners ran.
    /// </summary>
    sealed class Menu
    {
        public readonly World World = new(new WorldOptions { Seed = 1 });
        public readonly ScriptedInput Input = new();
        public Button Play = null!, Buy = null!, Hidden = null!;
        public GameObject Overlay = null!;
        public int PlayClicks, BuyClicks;

        public Menu()
        {
            World.Input.Source = Input;
            var canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
            Play = MakeButton(canvas.Transform, "Next", "<b>PLAY</b>", new Vector2(0, -100));
            Play.OnClick.AddListener(() => PlayClicks++);
            Buy = MakeButton(canvas.Transform, "BuyButton", "BUY", new Vector2(0, 100));
            Buy.OnClick.AddListener(() => BuyClicks++);
            Hidden = MakeButton(canvas.Transform, "Hidden", "SECRET", new Vector2(300, 0));
            Hidden.GameObject.SetActive(false);
            // A pop-up card drawn over the buy button only.
            Overlay = World.CreateObject("AdCard", canvas.Transform);
            // Centred on Buy and larger than it: the card spans y 40 to 160 around the middle, Buy
            // 70 to 130. Play, at -130 to -70, stays clear.
            Overlay.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(400, 120));
            Overlay.AddComponent<Image>();
            // The world runs one frame with the whole tree in place before a test queries it.
            World.Step(1 / 60f);
        }

        /// <summary>
        /// Name and label are set apart, the label on a child stretched over the button, so a test
        /// can look a button up by either.
        /// </summary>
        Button MakeButton(Transform parent, string name, string label, Vector2 at)
        {
            var go = World.CreateObject(name, parent);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(200, 60));
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            var text = World.CreateObject("Label", go.Transform);
            text.AddComponent<RectTransform>().StretchToParent();
            text.AddComponent<Text>().Value = label;
            return b;
        }
    }

    [Theory]
    [InlineData("Next")]      // object name
    [InlineData("play")]      // label, rich text and case ignored
    [InlineData("Missing", "Next")] // the first name that is there wins
    public void A_shown_button_is_found_by_object_name_or_label(params string[] names)
    {
        var m = new Menu();
        Assert.Same(m.Play, UiQuery.FindButton(m.World, names));
    }

    [Fact]
    public void Hidden_and_covered_buttons_are_not_offered_and_the_description_says_why()
    {
        var m = new Menu();
        Assert.Null(UiQuery.FindButton(m.World, "SECRET"));
        Assert.Null(UiQuery.FindButton(m.World, "BUY"));
        Assert.Contains("BuyButton 'BUY' (covered by AdCard)", UiQuery.Describe(m.World));

        // No Step follows, so the query has to see the change at once.
        m.Overlay.SetActive(false);
        Assert.Same(m.Buy, UiQuery.FindButton(m.World, "BUY"));
    }

    [Fact]
    public void A_scripted_click_at_the_click_point_goes_through_the_event_system_to_the_button()
    {
        var m = new Menu();
        var at = UiQuery.ClickPoint(m.World, m.Play);
        // Y counts up from the bottom edge: 1280 / 2 = 640 and 720 / 2 - 100 = 260.
        Assert.Equal(new Vector2(640, 260), at); // 100 units below the middle at the 1280×720 reference

        m.Input.Click(at);
        // The click is handled as the world steps; over three frames it must count exactly once.
        for (int i = 0; i < 3; i++) m.World.Step(1 / 60f);

        Assert.Equal(1, m.PlayClicks);
        Assert.Equal(0, m.BuyClicks);
    }
}
