namespace Fernclaw.Engine;

/// <summary>
/// Base of everything that lives in a world and can be destroyed. A destroyed object compares
/// equal to null, so game code can keep the habit of testing a reference before using it.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once the object has been removed at the end of a frame.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

/// <summary>Shared data (meshes, materials, clips, records): shared between clones, never copied.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
}

/// <summary>
/// A field type that knows how to copy itself when its component is cloned (for example an
/// event list whose listeners must not be shared with the template).
/// </summary>
public interface ICloneableField
{
    object CloneFor(CloneContext context);
}

/// <summary>
/// Marks a component field that cloning leaves at the value the clone's constructor gave it.
/// A clone taken back by a <see cref="ClonePool"/> gets that value again: a value type or string
/// the constructor's, a reference null when the constructor left it null, and a collection
/// made by the constructor is emptied (its Clear()). <see cref="KeptWhenReused"/> keeps the field
/// as it is instead, for caches that stay valid for the same object (a rig of its own bones, a
/// backend's handle).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
    public bool KeptWhenReused { get; set; }
}
