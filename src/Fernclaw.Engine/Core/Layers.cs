namespace Fernclaw.Engine;

/// <summary>
/// The 32 object layers and their names; masks are bit sets of layer numbers. The names belong
/// to a world (<see cref="World.LayerNames"/>); the name lookups here read the running world's.
/// </summary>
public static class Layers
{
    public const int AllLayers = ~0;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>Gives a user layer (8..31) of the running world a name. Built-in layers keep theirs.</summary>
    public static void SetName(int layer, string name) => Running.SetName(layer, name);

    public static string LayerToName(int layer) => World.Current?.LayerNames.LayerToName(layer) ?? LayerNames.BuiltIn(layer);

    /// <summary>The layer with this name in the running world, or -1.</summary>
    public static int NameToLayer(string name) => World.Current?.LayerNames.NameToLayer(name) ?? LayerNames.BuiltInLayer(name);

    static LayerNames Running => World.Current?.LayerNames ?? throw new InvalidOperationException("no world is running to name a layer in");

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) if (l is >= 0 and < 32) m |= 1 << l;
        return m;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

/// <summary>One world's names of its 32 layers: the built-in ones and those the game gives its user layers.</summary>
public sealed class LayerNames
{
    static readonly string[] builtIn = CreateBuiltIn();
    readonly string[] names = (string[])builtIn.Clone();

    static string[] CreateBuiltIn()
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
    public void SetName(int layer, string name)
    {
        if (layer < 8 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "only user layers 8..31 can be named");
        names[layer] = name;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name) => Find(names, name);

    internal static string BuiltIn(int layer) => layer is >= 0 and < 32 ? builtIn[layer] : "";

    internal static int BuiltInLayer(string name) => Find(builtIn, name);

    static int Find(string[] names, string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }
}
