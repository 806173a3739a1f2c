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

    protected internal override void Start() => StartCoroutine(LinkLoop());

    IEnumerator LinkLoop()
    {
        var agent = GetComponent<NavMeshAgent>();
        if (agent is null) yield break;
        agent.AutoTraverseOffMeshLink = false;
        while (true)
        {
            if (agent.IsOnOffMeshLink)
            {
                switch (method)
                {
                    case OffMeshLinkMoveMethod.NormalSpeed:
                        yield return NormalSpeed(agent);
                        break;
                    case OffMeshLinkMoveMethod.Parabola:
                        yield return Parabola(agent, HopHeight, CrossingSeconds);
                        break;
                    case OffMeshLinkMoveMethod.Curve:
                        yield return Curve(agent, CrossingSeconds);
                        break;
                }
                agent.CompleteOffMeshLink();
            }
            yield return null;
        }
    }

    static Vector3 LinkEnd(NavMeshAgent agent) => agent.CurrentOffMeshLinkData.EndPos + Vector3.UnitY * agent.BaseOffset;

    IEnumerator NormalSpeed(NavMeshAgent agent)
    {
        var end = LinkEnd(agent);
        while (Transform.Position != end)
        {
            Transform.Position = MathUtil.MoveTowards(Transform.Position, end, agent.Speed * Time.DeltaTime);
            yield return null;
        }
    }

    IEnumerator Parabola(NavMeshAgent agent, float height, float duration) => Crossing(LinkEnd(agent), height, duration, null);

    IEnumerator Curve(NavMeshAgent agent, float duration) => Crossing(LinkEnd(agent), null, duration, curve);

    /// <summary>
    /// A timed hop from where the animal stands to <paramref name="end"/>: along the straight line
    /// at t clamped to 0..1, lifted by a parabola of <paramref name="height"/> (4h(t - t²)) or by
    /// <paramref name="lift"/> at t; t grows by frame time / duration and the hop ends once it reaches 1.
    /// </summary>
    internal IEnumerator Crossing(Vector3 end, float? height, float duration, AnimationCurve? lift)
    {
        var start = Transform.Position;
        float t = 0f;
        while (t < 1f)
        {
            float yOffset = height is { } h ? h * 4f * (t - t * t) : lift?.Evaluate(t) ?? 0f;
            Transform.Position = Vector3.Lerp(start, end, Math.Clamp(t, 0f, 1f)) + yOffset * Vector3.UnitY;
            t += Time.DeltaTime / duration;
            yield return null;
        }
    }
}
