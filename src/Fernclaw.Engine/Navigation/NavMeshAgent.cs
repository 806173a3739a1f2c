using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Moves its object over the walkable grid towards a destination, along a smoothed path, at up
/// to <see cref="Speed"/>, speeding up and braking by <see cref="Acceleration"/>, turning at up to
/// <see cref="AngularSpeed"/>, and keeping its pivot <see cref="BaseOffset"/> above the ground.
/// Paths are computed at once when a destination is set, so <see cref="PathPending"/> is never
/// true after <see cref="SetDestination"/> returns. With no destination the agent has no path,
/// no path pending and no remaining distance.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    float speed = 3.5f;
    float acceleration = 8f;
    float angularSpeed = 120f;
    float stoppingDistance;
    bool autoBraking = true;
    float baseOffset;
    bool autoTraverseOffMeshLink = true;

    [NotCloned] internal bool registered;
    [NotCloned] internal int agentIndex = -1;
    [NotCloned] readonly NavPath path = new();
    [NotCloned] int corner;          // index of the corner being walked to
    [NotCloned] bool hasPath;
    [NotCloned] Vector3 destination;
    [NotCloned] Vector3 position;    // on the ground
    [NotCloned] float currentSpeed;
    [NotCloned] Vector3 velocity;
    [NotCloned] int writtenVersion = int.MinValue;
    [NotCloned] bool onLink;
    [NotCloned] OffMeshLinkData linkData;
    [NotCloned] int goalCell = -1;
    // The grid square of the last requested destination (off the grid too), and whether the agent
    // has since arrived at the end of that request's path: asking again for the same square then
    // costs no search, which matters for brains that re-aim at a goal every frame.
    [NotCloned] long requestKey = long.MinValue;
    [NotCloned] bool requestDone;
    [NotCloned] bool warnedOff;

    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0, value);
    }

    /// <summary>Metres per second squared, for speeding up and for braking.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0, value);
    }

    /// <summary>Fastest turn, degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = MathF.Max(0, value);
    }

    /// <summary>The agent stops this far (world units, along the path) before its destination.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = MathF.Max(0, value);
    }

    /// <summary>Slow down before the destination so as to stop on it; off, the agent arrives at full speed.</summary>
    public bool AutoBraking
    {
        get => autoBraking;
        set => autoBraking = value;
    }

    /// <summary>Height of the object's pivot above the ground, world units.</summary>
    public float BaseOffset
    {
        get => baseOffset;
        set => baseOffset = value;
    }

    /// <summary>Cross off-mesh links by itself; off, the agent waits on a link for game code to move it.</summary>
    public bool AutoTraverseOffMeshLink
    {
        get => autoTraverseOffMeshLink;
        set => autoTraverseOffMeshLink = value;
    }

    /// <summary>How far other agents are kept from this one's centre, world units (they are pushed apart on the ground).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Move the object's transform (off: only the agent's own position moves).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Turn the object towards the direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent in place (braking by <see cref="Acceleration"/>) while keeping its path.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination => destination;

    /// <summary>Paths are computed when asked for, so none is ever waiting.</summary>
    public bool PathPending => false;

    public bool HasPath => hasPath;

    /// <summary>Distance left along the path, world units; 0 with no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return 0;
            var pts = path.points;
            float d = Vector3.Distance(Flat(position), Flat(pts[corner]));
            for (int i = corner + 1; i < pts.Count; i++) d += Vector3.Distance(Flat(pts[i - 1]), Flat(pts[i]));
            return d;
        }
    }

    public NavPathStatus PathStatus => hasPath ? path.Status : NavPathStatus.Invalid;

    public IReadOnlyList<Vector3> PathCorners => path.points;

    /// <summary>The corner the agent walks towards now.</summary>
    public Vector3 SteeringTarget => hasPath ? path.points[corner] : position;

    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            currentSpeed = new Vector2(value.X, value.Z).Length();
        }
    }

    /// <summary>The agent's point on the ground (its object's pivot is <see cref="BaseOffset"/> above it).</summary>
    public Vector3 NextPosition => position;

    public bool IsOnNavMesh => registered && (World.Navigation.CurrentGrid is not { } g || g.IsWalkableAt(position));

    public bool IsOnOffMeshLink => onLink;

    public OffMeshLinkData CurrentOffMeshLinkData => onLink ? linkData : default;

    /// <summary>
    /// Sets where to go and computes the path at once. False when the agent is switched off or
    /// stands off the walkable grid; an unreachable goal gives a partial path to the nearest
    /// reachable point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!registered)
        {
            if (IsAttached && !warnedOff)
            {
                warnedOff = true;
                World.Log.Warning($"navigation: SetDestination on the switched-off agent of '{Name}' is ignored");
            }
            return false;
        }
        SyncFromTransform();
        destination = target;
        var nav = World.Navigation;
        var g = nav.CurrentGrid;
        if (g is null)
        {
            nav.WarnUnbaked(this);
            path.Clear();
            path.Add(position, -1);
            path.Add(new Vector3(target.X, position.Y, target.Z), -1);
            path.Status = NavPathStatus.Complete;
            corner = 1;
            hasPath = true;
            return true;
        }
        if (onLink) return true; // the new goal is taken up once the link is crossed

        // Same goal cell as the path in hand: move its end instead of searching again.
        int cell = g.CellAt(target);
        long key = ((long)(int)MathF.Floor(target.X / g.CellSize) << 32) ^ (uint)(int)MathF.Floor(target.Z / g.CellSize);
        if (key == requestKey && (hasPath || requestDone))
        {
            if (hasPath && cell >= 0 && cell == goalCell && path.Status == NavPathStatus.Complete && g.Walkable[cell])
                path.points[^1] = new Vector3(target.X, g.GroundHeight(target), target.Z);
            return true;
        }
        requestKey = key;
        requestDone = false;
        return Repath();
    }

    bool Repath()
    {
        var nav = World.Navigation;
        var g = nav.CurrentGrid!;
        if (!nav.CalculatePath(position, destination, path) || path.points.Count < 2)
        {
            bool ok = path.points.Count == 1; // already there
            ClearPath();
            requestDone = ok;
            return ok;
        }
        goalCell = path.Status == NavPathStatus.Complete ? g.CellAt(destination) : -1;
        corner = 1;
        hasPath = true;
        return true;
    }

    /// <summary>Forgets the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        ClearPath();
        requestKey = long.MinValue;
    }

    void ClearPath()
    {
        hasPath = false;
        path.Clear();
        corner = 0;
        goalCell = -1;
    }

    /// <summary>Puts the agent at the walkable point nearest <paramref name="target"/>, dropping its path.</summary>
    public bool Warp(Vector3 target)
    {
        ClearPath();
        requestKey = long.MinValue;
        onLink = false;
        currentSpeed = 0;
        velocity = Vector3.Zero;
        var g = IsAttached ? World.Navigation.CurrentGrid : null;
        bool ok = true;
        if (g is not null)
        {
            ok = g.Sample(target, World.Navigation.QuerySnapDistance, out var p, out _);
            position = ok ? p : target;
        }
        else position = target;
        WriteTransform();
        return ok;
    }

    /// <summary>Ends the crossing of the current off-mesh link: the agent stands at its end and walks on.</summary>
    public void CompleteOffMeshLink()
    {
        if (!onLink) return;
        onLink = false;
        position = linkData.EndPos;
        WriteTransform();
        linkData = default;
        if (hasPath)
        {
            // The corner after the link's start is its end; walk on from there.
            if (corner < path.points.Count - 1) corner++;
            else ClearPath();
            if (hasPath && Vector3.DistanceSquared(Flat(position), Flat(path.points[corner])) < 1e-8f) Advance();
        }
    }

    void Advance()
    {
        if (corner < path.points.Count - 1) corner++;
        else
        {
            ClearPath();
            currentSpeed = 0;
            velocity = Vector3.Zero;
        }
    }

    internal override void EngineEnable()
    {
        var nav = World.Navigation;
        nav.AddAgent(this);
        writtenVersion = int.MinValue;
        SyncFromTransform();
        World.Physics.OnAgentChanged(GameObject);
    }

    internal override void EngineDisable()
    {
        World.Navigation.RemoveAgent(this);
        ClearPath();
        onLink = false;
        currentSpeed = 0;
        velocity = Vector3.Zero;
        World.Physics.OnAgentChanged(GameObject);
    }

    internal void OnGridChanged()
    {
        ClearPath();
        requestKey = long.MinValue;
        onLink = false;
        writtenVersion = int.MinValue;
    }

    // Game code moved the object (a spawn, a link mover): take the new place as the agent's own.
    void SyncFromTransform()
    {
        var t = Transform;
        if (t.Version == writtenVersion) return;
        var p = t.Position - new Vector3(0, baseOffset, 0);
        var g = World.Navigation.CurrentGrid;
        if (writtenVersion != int.MinValue) requestKey = long.MinValue; // moved by game code: ask afresh
        if (g is not null && !onLink)
        {
            var onGround = g.Sample(p, World.Navigation.QuerySnapDistance, out var q, out _);
            position = onGround ? q : p;
        }
        else position = p;
        writtenVersion = t.Version;
    }

    void WriteTransform()
    {
        if (!IsAttached) return;
        var t = Transform;
        if (UpdatePosition) t.Position = position + new Vector3(0, baseOffset, 0);
        writtenVersion = t.Version;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    internal void Tick(float dt)
    {
        if (dt <= 0) return;
        if (onLink)
        {
            velocity = Vector3.Zero;
            if (autoTraverseOffMeshLink) CrossLink(dt);
            return;
        }
        SyncFromTransform();
        var g = World.Navigation.CurrentGrid;

        if (!hasPath || IsStopped)
        {
            // Brake to a stop in place.
            currentSpeed = MathF.Max(0, currentSpeed - acceleration * dt);
            if (currentSpeed <= 0 || !hasPath) velocity = Vector3.Zero;
            else
            {
                velocity = Vector3.Normalize(Flat(velocity) + new Vector3(1e-9f, 0, 0)) * currentSpeed;
                MoveTo(position + velocity * dt, g);
            }
            Face(dt);
            return;
        }

        // Speed: up towards Speed, down to brake for the stop at the end of the path.
        float remaining = RemainingDistance;
        float toStop = remaining - stoppingDistance;
        float target = speed;
        if (autoBraking || stoppingDistance > 0)
        {
            float brake = MathF.Sqrt(2 * acceleration * MathF.Max(0, toStop));
            if (autoBraking || toStop <= 0) target = MathF.Min(target, brake);
        }
        if (currentSpeed < target) currentSpeed = MathF.Min(target, currentSpeed + acceleration * dt);
        else currentSpeed = MathF.Max(target, currentSpeed - acceleration * dt);
        if (autoBraking && toStop > 1e-3f) currentSpeed = MathF.Max(currentSpeed, MathF.Min(speed, 0.1f)); // never stall short of the stop

        if (stoppingDistance > 0 && toStop <= 1e-3f)
        {
            currentSpeed = 0;
            velocity = Vector3.Zero;
            return;
        }

        // Walk along the corners, carrying what is left of the step round each one.
        float step = currentSpeed * dt;
        if (stoppingDistance > 0) step = MathF.Min(step, MathF.Max(0, toStop));
        var dir = Vector3.Zero;
        var pos = position;
        while (hasPath && step > 0)
        {
            var c = path.points[corner];
            var d = Flat(c) - Flat(pos);
            float len = d.Length();
            if (len > 1e-6f) dir = d / len;
            if (len > step)
            {
                pos += dir * step;
                step = 0;
                break;
            }
            pos = new Vector3(c.X, pos.Y, c.Z);
            step -= len;
            int link = path.linkAt[corner];
            if (link >= 0)
            {
                MoveTo(pos, g);
                EnterLink(link);
                velocity = Vector3.Zero;
                return;
            }
            if (corner == path.points.Count - 1)
            {
                // Arrived: stand on the destination.
                MoveTo(pos, g);
                ClearPath();
                requestDone = true;
                currentSpeed = 0;
                velocity = Vector3.Zero;
                Face(dt, dir);
                return;
            }
            corner++;
        }
        velocity = dir * currentSpeed;
        MoveTo(pos, g);
        Face(dt, dir);
    }

    /// <summary>Pushes the agent sideways on the ground (crowd separation); refused where the ground is closed.</summary>
    internal void Nudge(Vector3 delta, NavGrid? g)
    {
        if (onLink || !registered) return;
        var p = position + new Vector3(delta.X, 0, delta.Z);
        if (g is not null && !g.IsWalkableAt(p)) return;
        MoveTo(p, g);
    }

    internal bool CanBeNudged => registered && !onLink && UpdatePosition;

    void MoveTo(Vector3 p, NavGrid? g)
    {
        if (g is not null) p.Y = g.GroundHeight(p);
        position = p;
        WriteTransform();
    }

    void EnterLink(int owner)
    {
        var l = World.Navigation.LinkAt(owner);
        var start = path.points[corner];
        var end = corner + 1 < path.points.Count ? path.points[corner + 1] : start;
        onLink = true;
        linkData = new OffMeshLinkData { StartPos = start, EndPos = end, Valid = true, OffMeshLink = l };
        currentSpeed = 0;
    }

    // Crossing by itself: straight to the link's end at the agent's speed.
    void CrossLink(float dt)
    {
        var end = linkData.EndPos;
        var d = end - position;
        float len = d.Length();
        float step = MathF.Max(speed, 0.1f) * dt;
        if (len <= step)
        {
            CompleteOffMeshLink();
            return;
        }
        position += d / len * step;
        WriteTransform();
    }

    void Face(float dt) => Face(dt, velocity);

    void Face(float dt, Vector3 direction)
    {
        if (!UpdateRotation || !IsAttached) return;
        var flat = Flat(direction);
        if (flat.LengthSquared() < 1e-10f) return;
        var t = Transform;
        var f = t.Forward;
        float current = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float wanted = MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg;
        float delta = ((wanted - current) % 360 + 540) % 360 - 180;
        float maxTurn = angularSpeed * dt;
        delta = Math.Clamp(delta, -maxTurn, maxTurn);
        if (MathF.Abs(delta) < 1e-4f) return;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta * MathUtil.Deg2Rad) * t.Rotation;
        writtenVersion = t.Version;
    }
}
