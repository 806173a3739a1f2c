/*
 * Checks the Enter key's choice of a menu button and the way store addresses are kept, reopened
 * and built. Scripted input and a recording opener replace the keyboard and the browser, so the
 * tests can count presses and read each address.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Game;

public class MenuKeysAndLinksTests
{
    /// <summary>
    /// Reports success for each address and keeps them in order, repeats included.
    /// </summary>
    sealed class RecordingOpener : IAddressOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    [Fact]
    public void Enter_presses_the_first_shown_forward_button_only_when_it_is_clickable()
    {
        var g = new GameWorld();
        var input = new ScriptedInput();
        g.World.Input.Source = input;
        var keys = g.Add<MenuKeys>("keys");
        var hidden = g.World.CreateObject("hidden").AddComponent<Button>();
        hidden.GameObject.SetActive(false);
        var hunt = g.World.CreateObject("hunt").AddComponent<Button>();
        var later = g.World.CreateObject("later").AddComponent<Button>();
        int presses = 0, laterPresses = 0;
        hunt.OnClick.AddListener(() => presses++);
        later.OnClick.AddListener(() => laterPresses++);
        // Order decides: the hidden button is passed over and hunt, the first one shown, takes the
        // key. While hunt is not clickable the press is lost and does not fall through to later.
        keys.Forward = [hidden, hunt, later];
        hunt.Interactable = false;
        input.PressKey(Key.Enter);
        g.Frames(3);
        Assert.Equal((0, 0), (presses, laterPresses));
        hunt.Interactable = true;
        input.PressKey(Key.Enter);
        g.Frames(3);
        Assert.Equal((1, 0), (presses, laterPresses));
    }

    [Fact]
    public void Store_buttons_keep_the_last_address_and_open_it_again()
    {
        var opener = new RecordingOpener();
        var g = new GameWorld();
        g.World.Services.AddressOpener = opener;
        var link = g.Add<GooglePlayLink>("store");
        var ui = g.Add<UIManager>("ui");
        try
        {
            link.GameLink("https://play.google.com/store/apps/details?id=com.fernclaw.other");
            ui.YesOpenStore();
            link.open();
            // GameLink opens its address and remembers it; the two calls after it pass none and
            // reuse that one, which makes three.
            Assert.Equal(3, opener.Opened.Count);
            Assert.All(opener.Opened, u => Assert.Equal("https://play.google.com/store/apps/details?id=com.fernclaw.other", u));
        }
        finally
        {
            // The address is static and would otherwise carry over into other tests, even when an
            // assertion fails.
            GooglePlayLink.link = "";
        }
    }

    /// <summary>
    /// A refused id gives null, not a partial address. An ampersand, for example, would begin
    /// another query parameter.
    /// </summary>
    [Theory]
    [InlineData("com.fernclaw.hunt", "https://play.google.com/store/apps/details?id=com.fernclaw.hunt")]
    [InlineData("com.evil&x=1", null)]
    [InlineData("a b", null)]
    [InlineData("", null)]
    public void Store_page_addresses_accept_only_package_ids(string package, string? url) =>
        Assert.Equal(url, Fernclaw.Services.Store.StoreLinks.AppDetails(package));
}
