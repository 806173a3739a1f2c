namespace Fernclaw.Engine;

/// <summary>The sun: a directional light shining along its transform's +Z. The first live one lights the scene.</summary>
public sealed class Light : Behaviour, IRegistered
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    [field: NotCloned] int IRegistered.RegistrySlot { get; set; } = -1;

    internal override void EngineEnable() => RenderRegistry.Add(World.Render.Registry.Lights, this);
    internal override void EngineDisable() => RenderRegistry.RemoveOrdered(World.Render.Registry.Lights, this);
}
