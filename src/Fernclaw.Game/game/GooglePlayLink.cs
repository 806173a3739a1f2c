using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Holds the last store address a store button asked for, and opens it.</summary>
public class GooglePlayLink : Behaviour
{
    /// <summary>The stored address; empty until <see cref="GameLink"/> sets it.</summary>
    public static string link
    {
        get => Live.Shared<Last>()?.Address ?? "";
        set { if (Live.Shared<Last>() is { } l) l.Address = value ?? ""; }
    }

    /// <summary>One world's last store address.</summary>
    sealed class Last
    {
        public string Address = "";
    }

    /// <summary>Remembers <paramref name="_link"/> and opens it with the platform's address opener (web and store addresses only).</summary>
    public void GameLink(string _link)
    {
        link = _link ?? "";
        World.Services.AddressOpener.Open(link);
    }

    public void open() => World.Services.AddressOpener.Open(link);
}
