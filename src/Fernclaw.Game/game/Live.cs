using Fernclaw.Engine;

namespace Fernclaw.Game;

internal static class Live
{
    /// <summary>
    /// True when <paramref name="instance"/> is a registered controller of <paramref name="world"/>
    /// that has not been destroyed. A class-wide reference left behind by another world (a test,
    /// or a world that was thrown away) counts as absent.
    /// </summary>
    public static bool In<T>(T? instance, World world) where T : Component =>
        instance is not null && instance != null && ReferenceEquals(instance.GameObject.World, world);

    /// <summary>The instance when it is live in the calling world; null otherwise.</summary>
    public static T? Get<T>(T? instance) where T : Component
    {
        if (instance is null || instance == null) return null;
        var w = World.Current;
        return w is null || ReferenceEquals(instance.GameObject.World, w) ? instance : null;
    }

    /// <summary>
    /// The long-lived controller's start: the first live copy becomes <paramref name="instance"/>
    /// and is kept across scene loads; a later copy (one that came with a reloaded scene) destroys
    /// its own object. True when <paramref name="self"/> is the kept one.
    /// </summary>
    public static bool KeepFirst<T>(ref T? instance, T self) where T : Component
    {
        if (In(instance, self.World) && !ReferenceEquals(instance, self))
        {
            self.World.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        self.World.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
