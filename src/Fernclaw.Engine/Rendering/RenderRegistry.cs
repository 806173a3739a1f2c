namespace Fernclaw.Engine;

/// <summary>
/// The live render components of a world, kept as plain lists so the backend walks them each
/// frame without searching the scene or allocating. Each component adds itself when it becomes
/// live (enabled, object active) and removes itself when it stops.
/// </summary>
internal sealed class RenderRegistry
{
    public readonly List<MeshRenderer> Renderers = new(1024);
    public readonly List<Camera> Cameras = new(4);   // in the order they went live
    public readonly List<Light> Lights = new(2);     // in the order they went live
    public readonly List<LineRenderer> Lines = new(16);
    public readonly List<ParticleEmitter> Emitters = new(16);

    /// <summary>Goes up when a camera joins, leaves or changes depth, so the backend re-sorts.</summary>
    public int CameraVersion;

    public static void Add<T>(List<T> list, T item) where T : class, IRegistered
    {
        if (item.RegistrySlot >= 0) return;
        item.RegistrySlot = list.Count;
        list.Add(item);
    }

    /// <summary>Swap-remove: the last item takes the freed slot (order is not kept).</summary>
    public static void Remove<T>(List<T> list, T item) where T : class, IRegistered
    {
        int slot = item.RegistrySlot;
        if (slot < 0) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            moved.RegistrySlot = slot;
        }
        list.RemoveAt(last);
        item.RegistrySlot = -1;
    }

    /// <summary>Ordered remove, for the short lists whose first entry means something.</summary>
    public static void RemoveOrdered<T>(List<T> list, T item) where T : class, IRegistered
    {
        if (item.RegistrySlot < 0) return;
        list.Remove(item);
        item.RegistrySlot = -1;
        for (int i = 0; i < list.Count; i++) list[i].RegistrySlot = i;
    }
}

internal interface IRegistered
{
    int RegistrySlot { get; set; }
}
