using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The class-wide <c>Instance</c> of a game controller, read from the world that is running
/// (<see cref="World.Current"/>): each world keeps its own in <see cref="World.Services"/>, so a
/// controller left behind by another world (a test, a world that was thrown away) is never seen.
/// </summary>
internal static class Live
{
    /// <summary>The running world's <typeparamref name="T"/>, or null (none, destroyed, or no world).</summary>
    public static T? Get<T>() where T : Component => World.Current?.Services.Get<T>();

    /// <summary>Makes <paramref name="value"/> its world's <typeparamref name="T"/>; null empties the running world's slot.</summary>
    public static void Set<T>(T? value) where T : Component => (value?.World ?? World.Current)?.Services.Set(value);

    /// <summary>
    /// The running world's holder of a class-wide value (a flag every animal reads, the selected
    /// stage), made on first use; null while no world runs, so such a value reads as its default then.
    /// </summary>
    public static T? Shared<T>() where T : class, new() => World.Current?.Services.GetOrAdd(static () => new T());

    /// <summary>True when <paramref name="world"/> already has a live <typeparamref name="T"/>.</summary>
    public static bool In<T>(World world) where T : Component => world.Services.Get<T>() is not null;
}
