using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The class-wide <c>Instance</c> of a game controller, read from the world that is running on
/// this thread (<see cref="World.Current"/>). Every controller keeps that name because the rest of
/// the game, the tests and the tools know it by it, but game code that has its world at hand asks
/// that world instead (each controller's <c>Of(world)</c>), so nothing depends on which world ran last.
/// </summary>
internal static class Live
{
    /// <summary>The running world's <typeparamref name="T"/>, or null (none, destroyed, or no world).</summary>
    public static T? Get<T>() where T : Component => World.Current?.Services.Get<T>();
}

/// <summary>
/// A value the objects of one world share (a flag every animal reads, the selected stage): each
/// world has its own, made the first time it is asked for and kept for the world's life.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Flight.Of(world) names the holder it makes; a non-generic form would repeat the type at every call")]
public abstract class WorldShared<T> where T : WorldShared<T>, new()
{
    /// <summary><paramref name="world"/>'s own <typeparamref name="T"/>.</summary>
    public static T Of(World world) => world.Services.GetOrAdd(static () => new T());

    /// <summary>The running world's, for the class-wide names; null while no world runs.</summary>
    internal static T? Running => World.Current is { } w ? Of(w) : null;
}
