namespace Fernclaw.Engine;

/// <summary>The 32 object layers and their names; masks are bit sets of layer numbers.</summary>
public static class Layers
{
    public const int AllLayers = ~0;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    static readonly string[] names = CreateNames();

    static string[] CreateNames()
    {
        var n = new string[32];
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        for (int i = 0; i < 32; i++) n[i] ??= "";
        return n;
    }

    /// <summary>Gives a user layer (8..31) a name. Built-in layers keep theirs.</summary>
    public static void SetName(int layer, string name)
    {
        if (layer < 8 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "only user layers 8..31 can be named");
        lock (names) names[layer] = name;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) if (l is >= 0 and < 32) m |= 1 << l;
        return m;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
