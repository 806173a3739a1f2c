/*
 * Sends an agent round the points of a path, setting the first destination in Start and the next
 * one whenever Update finds it within half a unit of its goal.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A minimal patrol brain: walks the waypoints of a path holder in a loop.</summary>
public sealed class AI_Brain : Behaviour
{
    public GameObject? waypointManager;
    public PathBuilder_Wend? myPathBuilder;
    public List<GameObject> aiPathPoints = new();
    public int destPoint;
    public NavMeshAgent? agent;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        // Replaces any builder assigned beforehand, with null when there is no waypointManager,
        // and the animal then gets no destination.
        myPathBuilder = waypointManager?.GetComponent<PathBuilder_Wend>();
        if (agent is not null) agent.AutoBraking = false;
        GotoNextPoint();
    }

    protected override void Update()
    {
        if (agent is not null && !agent.PathPending && agent.RemainingDistance < 0.5f) GotoNextPoint();
    }

    void GotoNextPoint()
    {
        var points = myPathBuilder?.pathPoints;
        if (points is null || points.Count == 0 || agent is null) return;
        destPoint %= points.Count;
        agent.SetDestination(points[destPoint].Transform.Position);
        // With 3 points, index 2 wraps round to 0.
        destPoint = (destPoint + 1) % points.Count;
    }
}
