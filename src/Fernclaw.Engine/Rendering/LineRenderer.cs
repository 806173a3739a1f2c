using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// A strip of flat segments through a list of points, always turned to face the camera (a laser,
/// a tracer, a trajectory). Widths in world units, blended from start to end; drawn unlit.
/// </summary>
public sealed class LineRenderer : Behaviour, IRegistered
{
    Vector3[] positions = new Vector3[2];
    int count = 2;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    [field: NotCloned] int IRegistered.RegistrySlot { get; set; } = -1;

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} points");
        positions[index] = p;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} points");
        return positions[index];
    }

    /// <summary>Replaces the points (and the count) with these.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    internal override void EngineEnable() => RenderRegistry.Add(World.Render.Registry.Lines, this);
    internal override void EngineDisable() => RenderRegistry.Remove(World.Render.Registry.Lines, this);
}
