namespace Fernclaw.Engine;

/// <summary>Who keeps a template: the scene being built (gone with it) or the world (kept for the world's life).</summary>
public enum TemplateOwner
{
    Scene,
    World,
}

public sealed partial class World
{
    readonly Dictionary<Type, object> shared = new();
    int makingShared; // while above 0, every object made belongs to the world

    /// <summary>
    /// The world's one <typeparamref name="T"/> (a table of templates, a cache), made by
    /// <paramref name="make"/> on first use and kept for the world's life. Every object and
    /// template made while it is being made belongs to the world, not to the scene that happens
    /// to be loaded, so what it holds is never destroyed by a scene change.
    /// </summary>
    public T Shared<T>(Func<World, T> make) where T : class
    {
        if (shared.TryGetValue(typeof(T), out var have)) return (T)have;
        makingShared++;
        T made;
        try
        {
            made = make(this);
        }
        finally
        {
            makingShared--;
        }
        shared[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// A template held outside every scene, never active and never found; clone it with
    /// Instantiate. A scene's template goes with its scene; a world's template stays for every
    /// scene after (what a cache kept across scenes points at must be one of these).
    /// </summary>
    public GameObject CreateTemplate(string name, TemplateOwner owner = TemplateOwner.Scene)
    {
        var t = new GameObject(name, this, true, false);
        if (owner == TemplateOwner.World) t.sceneId = KeepAliveScene;
        return t;
    }

    /// <summary>Kept by the world across scene loads (a world's template or a kept-alive object).</summary>
    public bool IsKeptAlive(GameObject go) => go.sceneId == KeepAliveScene;

    /// <summary>The scene a new object joins: the world's while a shared value is being made, else the current one.</summary>
    int SceneOfNewObjects => makingShared > 0 ? KeepAliveScene : sceneId;
}
