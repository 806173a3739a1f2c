using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// A jump or drop between two points of the walkable ground that the grid does not join by
/// itself. Paths may use it; an agent that reaches its start stands "on the link" until it has
/// crossed (by itself, or by game code that then calls <see cref="NavMeshAgent.CompleteOffMeshLink"/>).
/// </summary>
public sealed class OffMeshLink : Behaviour
{
    Transform? startTransform;
    Transform? endTransform;
    bool biDirectional = true;
    bool activated = true;

    [NotCloned] internal Vector3 startPoint, endPoint;

    public Transform? StartTransform
    {
        get => startTransform;
        set
        {
            startTransform = value;
            Changed();
        }
    }

    public Transform? EndTransform
    {
        get => endTransform;
        set
        {
            endTransform = value;
            Changed();
        }
    }

    /// <summary>Crossable both ways (default) or only from start to end.</summary>
    public bool BiDirectional
    {
        get => biDirectional;
        set
        {
            biDirectional = value;
            Changed();
        }
    }

    public bool Activated
    {
        get => activated;
        set
        {
            activated = value;
            Changed();
        }
    }

    /// <summary>How far each end may lie from the walkable ground, world units.</summary>
    public float SnapDistance { get; set; } = 3f;

    /// <summary>Call after moving the end transforms, so paths use the new ends.</summary>
    public void UpdatePositions() => Changed();

    void Changed()
    {
        if (IsAttached && IsActiveAndEnabled) World.Navigation.MarkLinksDirty();
    }

    internal override void EngineEnable() => World.Navigation.AddLink(this);

    internal override void EngineDisable() => World.Navigation.RemoveLink(this);
}
