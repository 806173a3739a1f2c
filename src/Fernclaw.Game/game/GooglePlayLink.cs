using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Holds the last store address a store button asked for, and opens it.</summary>
public class GooglePlayLink : Behaviour
{
    /// <summary>The stored address; empty until <see cref="GameLink"/> sets it.</summary>
    public static string link
    {
        get => Last.Running?.Address ?? "";
        set { if (Last.Running is { } l) l.Address = value ?? ""; }
    }

    /// <summary>One world's last store address.</summary>
    public sealed class Last : WorldShared<Last>
    {
        public string Address = "";
    }

    /// <summary>Remembers <paramref name="_link"/> and opens it with the platform's address opener (web and store addresses only).</summary>
    public void GameLink(string _link)
    {
        Last.Of(World).Address = _link ?? "";
        open();
    }

    public void open() => World.Services.AddressOpener.Open(Last.Of(World).Address);
}
