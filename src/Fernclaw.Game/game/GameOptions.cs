using Fernclaw.Engine;
using Fernclaw.Services.Ads;
using Fernclaw.Services.Social;

namespace Fernclaw.Game;

/// <summary>
/// How this run of the game is set up, given once by whoever starts it (the executable's options,
/// a test, a benchmark) and kept by the world; nothing of it is written into class-wide fields.
/// </summary>
public sealed record GameOptions
{
    /// <summary>The wallet's test keys (I adds, R takes 100 coins and 100 gold) act.</summary>
    public bool Cheats { get; init; }

    /// <summary>The catalogue stage a directly opened stage scene plays; null for the scene's first stage.</summary>
    public int? StageIndex { get; init; }

    /// <summary>Ad settings that replace the shipped ones (to try failures and delays); null keeps the shipped ones.</summary>
    public AdSettings? AdSettings { get; init; }

    /// <summary>Social network, analytics and share settings that replace the shipped ones (to try a refused login, failing paths, a slow network); null keeps the shipped ones.</summary>
    public SocialSettings? SocialSettings { get; init; }

    /// <summary>Runs after the main menu scene is built (tools and tests that drive the menus).</summary>
    public Action<World>? AfterMainMenuBuilt { get; init; }

    /// <summary>The options of a plain run: no cheats, the shipped ad settings, no hooks.</summary>
    public static GameOptions Default { get; } = new();

    /// <summary>The options <paramref name="world"/> was set up with, or <see cref="Default"/>.</summary>
    public static GameOptions Of(World world) => world.Services.Get<GameOptions>() ?? Default;
}
