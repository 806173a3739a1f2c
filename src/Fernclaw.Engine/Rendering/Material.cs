namespace Fernclaw.Engine;

/// <summary>
/// How a surface looks. Shared by every renderer that holds it: changing the colour or the
/// texture repaints all of them (cloning an object never copies its materials).
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "";

    /// <summary>Multiplied with the texture and the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>Ignores the sun and ambient light (but still takes fog).</summary>
    public bool Unlit { get; set; }

    /// <summary>Alpha-blended, drawn after the opaque surfaces from far to near, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both faces drawn (leaves, flat cards, the inside of shells).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Takes no distance fog (scope glass, sky props, weapon models up close).</summary>
    public bool NoFog { get; set; }

    /// <summary>Set by the backend: its copy of this material.</summary>
    internal object? BackendHandle;

    public Material()
    {
    }

    public Material(Color color, string name = "")
    {
        Color = color;
        Name = name;
    }

    public Material(Texture2D texture, string name = "")
    {
        MainTexture = texture;
        Name = name;
    }

    public Material Clone() => new()
    {
        Name = Name,
        Color = Color,
        MainTexture = MainTexture,
        Unlit = Unlit,
        Transparent = Transparent,
        DoubleSided = DoubleSided,
        NoFog = NoFog,
    };

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"Material {Color}" : Name;
}
