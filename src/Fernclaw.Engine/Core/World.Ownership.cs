namespace Fernclaw.Engine;

/// <summary>Who keeps a template: the scene being built (gone with it) or the world (kept for the world's life).</summary>
public enum TemplateOwner
{
    Scene,
    World,
}

public sealed partial class World
{
    int makingShared; // while above 0, every object made belongs to the world

    /// <summary>
    /// Makes one of the world's own values (see <see cref="EngineServices.GetOrAdd{T}(Func{T})"/>):
    /// every object and template made meanwhile belongs to the world, not to the scene that
    /// happens to be loaded, so a table of templates kept across scenes never points at a
    /// destroyed one.
    /// </summary>
    internal T MakeOwnedByWorld<T>(Func<T> make)
    {
        makingShared++;
        try
        {
            return make();
        }
        finally
        {
            makingShared--;
        }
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

    /// <summary>The scene a new object joins: the world's while one of its own values is being made, else the current one.</summary>
    int SceneOfNewObjects => makingShared > 0 ? KeepAliveScene : sceneId;
}
