using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

public enum OffMeshLinkMoveMethod
{
    Teleport = 0,
    NormalSpeed = 1,
    Parabola = 2,
    Curve = 3,
}

/// <summary>
/// Carries an animal across an off-mesh link (a jump or drop between parts of the navigation
/// mesh) by the chosen method, then hands it back to its agent at the link's end.
/// </summary>
public sealed class AI_Offmesh : Behaviour
{
    public OffMeshLinkMoveMethod method = OffMeshLinkMoveMethod.Parabola;
    public AnimationCurve curve = new();

    /// <summary>Height of the parabolic hop, world units, and the crossing time in seconds.</summary>
    const float HopHeight = 2f, CrossingSeconds = 0.5f;

    // The hop in progress: where it started and ended, and how far along it is (0..1).
    Vector3 hopStart, hopEnd;
    float hopT;

    /// <summary>The link routine, made with the animal and started over in each of its lives (pooled animals come back).</summary>
    [NotCloned(KeptWhenReused = true)] readonly LinkWalker walker;

    public AI_Offmesh() => walker = new LinkWalker(this);

    protected override void Start()
    {
        walker.Restart();
        StartCoroutine(walker);
    }

    /// <summary>
    /// Watches the agent every frame and carries the animal across each link it reaches (the hop
    /// a step a frame inside this one routine), then hands it back to the agent at the link's
    /// end. Written out as a routine object, not an iterator method, so hops and an animal's
    /// later lives allocate nothing. In steps: take the agent (none: stop) and switch its own
    /// link crossing off; then every frame, when it stands on a link, cross it by the method and
    /// complete the link.
    /// </summary>
    sealed class LinkWalker(AI_Offmesh owner) : IEnumerator
    {
        enum Step : byte { Begin, Check, Walk, Hop, Done }

        Step step;
        NavMeshAgent? agent;
        Vector3 end;
        float? height;
        AnimationCurve? lift;

        public object? Current => null;

        public void Restart()
        {
            step = Step.Begin;
            agent = null;
        }

        void IEnumerator.Reset() => Restart();

        public bool MoveNext()
        {
            var t = owner.Transform;
            while (true)
            {
                switch (step)
                {
                    case Step.Begin:
                        agent = owner.GetComponent<NavMeshAgent>();
                        if (agent is null)
                        {
                            step = Step.Done;
                            return false;
                        }
                        agent.AutoTraverseOffMeshLink = false;
                        step = Step.Check;
                        continue;
                    case Step.Check:
                        if (!agent!.IsOnOffMeshLink) return true; // look again next frame
                        switch (owner.method)
                        {
                            case OffMeshLinkMoveMethod.NormalSpeed:
                                end = LinkEnd(agent);
                                step = Step.Walk;
                                continue;
                            case OffMeshLinkMoveMethod.Parabola:
                                owner.BeginHop(LinkEnd(agent));
                                (height, lift) = (HopHeight, null);
                                step = Step.Hop;
                                continue;
                            case OffMeshLinkMoveMethod.Curve:
                                owner.BeginHop(LinkEnd(agent));
                                (height, lift) = (null, owner.curve);
                                step = Step.Hop;
                                continue;
                        }
                        agent.CompleteOffMeshLink(); // teleport: at the end at once
                        return true;
                    case Step.Walk:
                        if (t.Position != end)
                        {
                            t.Position = MathUtil.MoveTowards(t.Position, end, agent!.Speed * owner.Time.DeltaTime);
                            return true;
                        }
                        agent!.CompleteOffMeshLink();
                        step = Step.Check;
                        return true;
                    case Step.Hop:
                        if (owner.HopFrame(height, CrossingSeconds, lift)) return true;
                        agent!.CompleteOffMeshLink();
                        step = Step.Check;
                        return true;
                    default:
                        return false;
                }
            }
        }
    }

    static Vector3 LinkEnd(NavMeshAgent agent) => agent.CurrentOffMeshLinkData.EndPos + Vector3.UnitY * agent.BaseOffset;

    /// <summary>
    /// A timed hop from where the animal stands to <paramref name="end"/>: along the straight line
    /// at t clamped to 0..1, lifted by a parabola of <paramref name="height"/> (4h(t - t²)) or by
    /// <paramref name="lift"/> at t; t grows by frame time / duration and the hop ends once it reaches 1.
    /// </summary>
    internal IEnumerator Crossing(Vector3 end, float? height, float duration, AnimationCurve? lift)
    {
        BeginHop(end);
        while (HopFrame(height, duration, lift)) yield return null;
    }

    void BeginHop(Vector3 end)
    {
        hopStart = Transform.Position;
        hopEnd = end;
        hopT = 0f;
    }

    /// <summary>One frame of the hop; false once it has reached its end (nothing is moved then).</summary>
    bool HopFrame(float? height, float duration, AnimationCurve? lift)
    {
        if (hopT >= 1f) return false;
        float t = hopT;
        float yOffset = height is { } h ? h * 4f * (t - t * t) : lift?.Evaluate(t) ?? 0f;
        Transform.Position = Vector3.Lerp(hopStart, hopEnd, Math.Clamp(t, 0f, 1f)) + yOffset * Vector3.UnitY;
        hopT = t + Time.DeltaTime / duration;
        return true;
    }
}
