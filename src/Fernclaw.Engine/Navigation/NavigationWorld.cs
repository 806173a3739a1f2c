using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>Result of a nearest-point search on the walkable grid.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    public bool Hit;
}

/// <summary>An off-mesh link as an agent standing on it sees it.</summary>
public struct OffMeshLinkData
{
    /// <summary>Where the link leaves the walkable ground (on the ground).</summary>
    public Vector3 StartPos;
    /// <summary>Where it lands (on the ground; add the agent's base offset for its pivot).</summary>
    public Vector3 EndPos;
    public bool Valid;
    public OffMeshLink? OffMeshLink;
}

/// <summary>Area-mask constants and the current world's navigation queries.</summary>
public static class NavMesh
{
    public const int AllAreas = ~0;

    static NavigationWorld Current => (World.Current ?? throw new InvalidOperationException("no world is running on this thread")).Navigation;

    public static bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas) =>
        Current.SamplePosition(position, out hit, maxDistance, areaMask);

    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => Current.CalculatePath(from, to, path);
}

/// <summary>
/// The navigation of one world: the baked walkable grid of the current scene, the off-mesh links
/// placed in it, path queries and the agents, which move after every frame's updates.
/// </summary>
public sealed class NavigationWorld
{
    readonly World world;
    NavGrid? grid;
    NavPathfinder? finder;
    readonly List<NavMeshAgent> agents = new();

    internal void Reserve(int more) => agents.EnsureCapacity(agents.Count + more);
    readonly List<OffMeshLink> links = new();
    bool linksDirty;
    bool warnedUnbaked;

    /// <summary>How far the ends of a path query are moved to reach the grid, world units.</summary>
    public float QuerySnapDistance { get; set; } = 4f;

    internal NavigationWorld(World world) => this.world = world;

    /// <summary>The current scene's grid, or null before a bake.</summary>
    public NavGrid? Grid => grid;

    public bool IsBaked => grid is not null;

    /// <summary>Bakes the scene's grid from a heightfield placed at <paramref name="terrainOrigin"/> and installs it.</summary>
    public NavGrid Bake(NavBakeSettings settings, Heightfield terrain, Vector3 terrainOrigin, IEnumerable<NavObstacle>? obstacles = null)
    {
        var g = NavGrid.Bake(settings, terrain, terrainOrigin, obstacles);
        SetGrid(g);
        return g;
    }

    /// <summary>
    /// Bakes from a terrain collider, carving out the given colliders (solid ones; triggers and the
    /// terrain itself are ignored).
    /// </summary>
    public NavGrid Bake(NavBakeSettings settings, TerrainCollider terrain, IEnumerable<Collider>? obstacles = null)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        var field = terrain.Heightfield ?? throw new InvalidOperationException($"terrain '{terrain.Name}' has no heightfield to bake");
        var list = new List<NavObstacle>();
        if (obstacles is not null)
            foreach (var c in obstacles)
            {
                if (c is null || c.IsTrigger || c is TerrainCollider) continue;
                list.Add(NavObstacle.FromShape(c.ComputeShape(c.Transform)));
            }
        return Bake(settings, field, terrain.Transform.Position, list);
    }

    /// <summary>
    /// Bakes from a terrain collider, carving out every live solid collider on the layers of
    /// <paramref name="obstacleMask"/> that has no body or agent (rocks, trees, buildings).
    /// </summary>
    public NavGrid BakeScene(NavBakeSettings settings, TerrainCollider terrain, int obstacleMask = Physics.AllLayers)
    {
        var list = new List<Collider>();
        foreach (var c in world.Physics.colliders)
            if (c.body is null && c.agent is null && Layers.Contains(obstacleMask, c.GameObject.Layer)) list.Add(c);
        return Bake(settings, terrain, list);
    }

    /// <summary>Installs a grid baked elsewhere (for example on a loading thread); null removes it.</summary>
    public void SetGrid(NavGrid? g)
    {
        grid = g;
        finder = g is null ? null : new NavPathfinder(g);
        linksDirty = true;
        foreach (var a in agents) a.OnGridChanged();
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/>
    /// (straight-line, height included). False, with <c>hit.Hit</c> false, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask = NavMesh.AllAreas)
    {
        // The grid has one area type, so every area mask finds it.
        hit = default;
        if (grid is null || !grid.Sample(position, maxDistance, out var p, out _))
        {
            hit.Position = new Vector3(float.PositiveInfinity);
            hit.Distance = float.PositiveInfinity;
            return false;
        }
        hit.Position = p;
        hit.Distance = Vector3.Distance(position, p);
        hit.Normal = grid.Field is not null ? grid.Field.GetNormal(p.X - grid.FieldOrigin.X, p.Z - grid.FieldOrigin.Z) : Vector3.UnitY;
        hit.Hit = true;
        return true;
    }

    /// <summary>A smoothed path between two points; partial when the goal cannot be reached.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (finder is null)
        {
            path.Clear();
            return false;
        }
        RefreshLinks();
        return finder.FindPath(from, to, path, QuerySnapDistance);
    }

    /// <summary>Cells searched by the last path query (benchmarks).</summary>
    internal int LastSearchSize => finder?.LastExpanded ?? 0;

    internal void WarnUnbaked(NavMeshAgent a)
    {
        if (warnedUnbaked) return;
        warnedUnbaked = true;
        world.Log.Warning($"navigation: no walkable grid is baked; agent '{a.Name}' moves in straight lines");
    }

    internal void AddAgent(NavMeshAgent a)
    {
        if (a.registered) return;
        a.registered = true;
        a.agentIndex = agents.Count;
        agents.Add(a);
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        if (!a.registered) return;
        int i = a.agentIndex, last = agents.Count - 1;
        if (i != last)
        {
            agents[i] = agents[last];
            agents[i].agentIndex = i;
        }
        agents.RemoveAt(last);
        a.registered = false;
        a.agentIndex = -1;
    }

    internal void AddLink(OffMeshLink l)
    {
        if (!links.Contains(l)) links.Add(l);
        linksDirty = true;
    }

    internal void RemoveLink(OffMeshLink l)
    {
        if (links.Remove(l)) linksDirty = true;
    }

    internal void MarkLinksDirty() => linksDirty = true;

    /// <summary>Link ends are fixed where the link's transforms stood when the links were last gathered.</summary>
    internal void RefreshLinks()
    {
        if (!linksDirty || finder is null || grid is null) return;
        linksDirty = false;
        finder.ClearLinks();
        for (int i = 0; i < links.Count; i++)
        {
            var l = links[i];
            if (!l.Activated || l.StartTransform is null || l.EndTransform is null) continue;
            if (!grid.Sample(l.StartTransform.Position, l.SnapDistance, out var s, out int sc)) continue;
            if (!grid.Sample(l.EndTransform.Position, l.SnapDistance, out var e, out int ec)) continue;
            l.startPoint = s;
            l.endPoint = e;
            finder.AddLink(sc, ec, s, e, i);
            if (l.BiDirectional) finder.AddLink(ec, sc, e, s, i);
        }
    }

    internal OffMeshLink? LinkAt(int owner) => owner >= 0 && owner < links.Count ? links[owner] : null;

    internal NavGrid? CurrentGrid => grid;

    internal void Step(float dt)
    {
        if (agents.Count == 0) return;
        RefreshLinks();
        for (int i = 0; i < agents.Count; i++) agents[i].Tick(dt);
        Separate();
        world.Physics.InvalidateSync(); // agents moved their objects
    }

    // Agents closer than their two radii are pushed apart, half the overlap each, along the
    // ground, so a herd on one path spreads instead of walking inside itself. Agents that share a
    // spot (a wave released at one spawn point) part in a fixed direction by their order.
    //
    // Every pair is looked at, so each agent's place, radius and whether it can be pushed are
    // read into arrays first; a push updates the two places it moved.
    void Separate()
    {
        var g = grid;
        int n = agents.Count;
        if (separatePlaces.Length < n)
        {
            separatePlaces = new Vector3[n];
            separateRadii = new float[n];
            separatePushed = new bool[n];
        }
        var places = separatePlaces;
        var radii = separateRadii;
        var pushed = separatePushed;
        for (int k = 0; k < n; k++)
        {
            var agent = agents[k];
            places[k] = agent.NextPosition;
            radii[k] = agent.Radius;
            pushed[k] = agent.CanBeNudged;
        }
        for (int i = 0; i < n; i++)
        {
            if (!pushed[i]) continue;
            float ra = radii[i];
            var a = agents[i];
            var pa = places[i];
            for (int j = i + 1; j < n; j++)
            {
                if (!pushed[j]) continue;
                float reach = ra + radii[j];
                var pb = places[j];
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                if (MathF.Abs(dx) >= reach || MathF.Abs(dz) >= reach || MathF.Abs(pb.Y - pa.Y) > 2 * reach) continue;
                float d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach) continue;
                float d = MathF.Sqrt(d2);
                Vector3 dir;
                if (d < 1e-4f)
                {
                    float angle = j * 2.39996f; // golden angle: each later agent leaves the spot another way
                    dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                }
                else dir = new Vector3(dx / d, 0, dz / d);
                var push = dir * ((reach - d) * 0.5f);
                var b = agents[j];
                a.Nudge(-push, g);
                b.Nudge(push, g);
                pa = places[i] = a.NextPosition;
                places[j] = b.NextPosition;
            }
        }
    }

    Vector3[] separatePlaces = [];
    float[] separateRadii = [];
    bool[] separatePushed = [];

    internal void OnSceneUnloaded()
    {
        SetGrid(null);
        links.Clear();
        warnedUnbaked = false;
    }
}
