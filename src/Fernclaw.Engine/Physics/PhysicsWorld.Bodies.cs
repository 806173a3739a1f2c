using System.Numerics;

namespace Fernclaw.Engine;

// Rigid-body integration and contacts against everything that does not move under physics
// (static colliders, terrain, kinematic bodies, agents' colliders).
public sealed partial class PhysicsWorld
{
    struct Contact
    {
        public Vector3 Point;
        public Vector3 Normal; // from the other shape towards the body
        public float Depth;
        public Collider Self, Other;
        public float NormalImpulse, TangentImpulse1;
    }

    // A contact's terms that stay fixed while the solver passes over it.
    struct ContactTerms
    {
        public Vector3 R;             // from the centre of mass to the contact point
        public Vector3 TurnPerNormal; // change of spin per unit of impulse along the normal
        public float NormalMass;      // inverse effective mass along the normal
        public float Bounce;          // normal speed the contact aims for
    }

    // The inverse inertia turned into the world for one pose: R diag(1/I) Rᵀ as three axes.
    readonly struct WorldInverseInertia
    {
        readonly Vector3 x, y, z;   // the body's axes in the world
        readonly Vector3 xs, ys, zs; // the same divided by the moment about each

        public WorldInverseInertia(Quaternion rot, Vector3 moments)
        {
            x = Vector3.Transform(Vector3.UnitX, rot);
            y = Vector3.Transform(Vector3.UnitY, rot);
            z = Vector3.Transform(Vector3.UnitZ, rot);
            xs = x / moments.X;
            ys = y / moments.Y;
            zs = z / moments.Z;
        }

        public Vector3 Apply(Vector3 v) => xs * Vector3.Dot(x, v) + ys * Vector3.Dot(y, v) + zs * Vector3.Dot(z, v);
    }

    Contact[] contacts = new Contact[32];
    int contactCount;
    HashSet<long> contactsNow = new();
    HashSet<long> contactsBefore = new();

    const int SolverIterations = 8;
    const float SettledImpulse = 1e-6f;  // per kilogram: a speed change of a thousandth of a millimetre a second
    const float Slop = 0.005f;          // allowed resting overlap, metres
    const float BounceThreshold = 1f;   // slower impacts do not bounce, m/s
    const float SleepLinear = 0.08f;    // m/s
    const float SleepAngular = 0.12f;   // rad/s
    const float SleepDelay = 0.5f;      // seconds of calm before a body rests
    const float RollingDeceleration = 1.5f; // m/s²
    const float RestSpeed = 0.5f;       // below this a body on the ground is slowed to rest, m/s

    void StepBodies(float dt)
    {
        (contactsNow, contactsBefore) = (contactsBefore, contactsNow);
        contactsNow.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic)
            {
                b.force = b.torque = b.impulse = b.angularImpulse = Vector3.Zero; // a kinematic body ignores pushes
                continue;
            }
            StepBody(b, dt);
        }
    }

    void StepBody(Rigidbody b, float dt)
    {
        var t = b.Transform;
        if (b.lastVersion != t.Version && b.lastVersion != int.MinValue) b.WakeUp(); // moved by game code
        if (!b.shapeKnown) ComputeMassProperties(b);

        if (b.sleeping)
        {
            // A resting body keeps its contacts, so it hears no new entry for ground it never left.
            foreach (var key in b.restingContacts) contactsNow.Add(key);
            b.force = b.torque = b.impulse = b.angularImpulse = Vector3.Zero;
            return;
        }

        float invMass = 1f / b.Mass;
        var rot = t.Rotation;
        var com = t.TransformPoint(b.localCenter);
        var v = b.Velocity;
        var w = b.AngularVelocity;

        v += b.impulse * invMass + (b.force * invMass + (b.UseGravity ? Gravity : Vector3.Zero)) * dt;
        w += b.ApplyInverseInertia(b.angularImpulse + b.torque * dt, rot);
        b.force = b.torque = b.impulse = b.angularImpulse = Vector3.Zero;
        if (b.Drag > 0) v *= 1f / (1f + b.Drag * dt);
        if (b.AngularDrag > 0) w *= 1f / (1f + b.AngularDrag * dt);
        float wl = w.Length();
        if (wl > b.MaxAngularVelocity && wl > 0) w *= b.MaxAngularVelocity / wl;

        com += v * dt;
        if (wl > 1e-9f)
        {
            var spin = new Quaternion(w.X, w.Y, w.Z, 0) * rot;
            rot = Quaternion.Normalize(new Quaternion(rot.X + spin.X * 0.5f * dt, rot.Y + spin.Y * 0.5f * dt, rot.Z + spin.Z * 0.5f * dt, rot.W + spin.W * 0.5f * dt));
        }
        Place(b, t, com, rot);

        // Contacts at the new pose.
        contactCount = 0;
        GatherContacts(b);
        if (contactCount > 0)
        {
            var impact = v;
            Solve(b, ref v, ref w, com, rot, dt);
            var correction = PositionCorrection();
            if (correction != Vector3.Zero)
            {
                com += correction;
                Place(b, t, com, rot);
            }
            RaiseCollisionEntries(b, impact);
        }

        b.SetMotion(v, w);
        if (contactCount > 0 && v.Length() < SleepLinear && w.Length() < SleepAngular)
        {
            b.sleepTimer += dt;
            if (b.sleepTimer >= SleepDelay)
            {
                b.Sleep();
                b.restingContacts.Clear();
                for (int i = 0; i < contactCount; i++)
                {
                    long key = PairKey(contacts[i].Self, contacts[i].Other);
                    if (!b.restingContacts.Contains(key)) b.restingContacts.Add(key);
                }
            }
        }
        else b.sleepTimer = 0;
        b.lastVersion = t.Version;
    }

    static void Place(Rigidbody b, Transform t, Vector3 com, Quaternion rot)
    {
        t.Rotation = rot;
        t.Position = com - Vector3.Transform(b.localCenter * t.LossyScale, rot);
    }

    void ComputeMassProperties(Rigidbody b)
    {
        b.shapeKnown = true;
        var t = b.Transform;
        if (b.colliders.Count == 0)
        {
            b.localCenter = Vector3.Zero;
            b.inertiaLocal = new Vector3(0.4f * b.Mass * 0.25f); // a 0.5 m ball
            return;
        }
        // Treat the body as a solid box around its colliders, in its own frame.
        var inv = Quaternion.Conjugate(t.Rotation);
        var origin = t.Position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var c in b.colliders)
        {
            var s = c.ComputeShape(c.Transform);
            var e = s.Kind == ShapeKind.Box ? s.HalfExtents : Vector3.Zero;
            if (s.Kind == ShapeKind.Box)
            {
                ShapeMath.BoxCorners(s, corners);
                foreach (var p in corners) Grow(Vector3.Transform(p - origin, inv));
            }
            else if (s.Kind != ShapeKind.Terrain)
            {
                var r = new Vector3(s.Radius);
                var a = Vector3.Transform(s.P0 - origin, inv);
                var z = Vector3.Transform(s.P1 - origin, inv);
                Grow(a - r);
                Grow(a + r);
                Grow(z - r);
                Grow(z + r);
            }
        }
        var size = Vector3.Max(max - min, new Vector3(0.01f));
        var scale = t.LossyScale;
        var centreWorldOffset = (min + max) * 0.5f;
        b.localCenter = new Vector3(
            scale.X != 0 ? centreWorldOffset.X / scale.X : 0,
            scale.Y != 0 ? centreWorldOffset.Y / scale.Y : 0,
            scale.Z != 0 ? centreWorldOffset.Z / scale.Z : 0);
        float m = b.Mass / 12f;
        b.inertiaLocal = new Vector3(
            m * (size.Y * size.Y + size.Z * size.Z),
            m * (size.X * size.X + size.Z * size.Z),
            m * (size.X * size.X + size.Y * size.Y));

        void Grow(Vector3 p)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    struct ContactQuery : ITreeVisitor
    {
        public List<int> Items;

        public bool Visit(int item, int proxy)
        {
            Items.Add(item);
            return true;
        }
    }

    void GatherContacts(Rigidbody b)
    {
        for (int ci = 0; ci < b.colliders.Count; ci++)
        {
            var self = b.colliders[ci];
            if (self.IsTrigger || self.index < 0) continue;
            int ignore = ignoredLayers[self.GameObject.Layer];
            self.RefreshShape();
            candidates.Clear();
            var q = new ContactQuery { Items = candidates };
            tree.Query(self.shape.Bounds.Inflated(Slop * 2), ref q);
            for (int k = 0; k < candidates.Count; k++)
            {
                var other = colliders[candidates[k]];
                if (other.IsTrigger || ReferenceEquals(other.body, b) || (ignore & (1 << other.GameObject.Layer)) != 0) continue;
                if (other.body is { IsKinematic: false }) continue; // body against body is not simulated
                other.RefreshShape();
                int before = contactCount;
                Generate(self.shape, other.shape);
                for (int n = before; n < contactCount; n++)
                {
                    contacts[n].Self = self;
                    contacts[n].Other = other;
                }
            }
        }
    }

    void AddContact(Vector3 point, Vector3 normal, float depth)
    {
        if (depth <= 0 || !float.IsFinite(depth)) return;
        if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
        contacts[contactCount++] = new Contact { Point = point, Normal = normal, Depth = depth };
    }

    // Contacts of a body's shape `a` against an immovable shape `s`.
    void Generate(in WorldShape a, in WorldShape s)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                SphereContact(a.Center, a.Radius, s);
                break;
            case ShapeKind.Capsule:
                SphereContact(a.P0, a.Radius, s);
                SphereContact(a.P1, a.Radius, s);
                if (s.Kind == ShapeKind.Terrain) SphereContact(a.Center, a.Radius, s);
                else
                {
                    // The point of the core nearest the other shape covers contacts along the side.
                    Vector3 core;
                    if (s.Kind == ShapeKind.Box) ShapeMath.DistanceSqSegmentBox(a.P0, a.P1, s, out core, out _);
                    else ShapeMath.ClosestSegmentSegment(a.P0, a.P1, s.P0, s.P1, out core, out _);
                    if (Vector3.DistanceSquared(core, a.P0) > 1e-6f && Vector3.DistanceSquared(core, a.P1) > 1e-6f) SphereContact(core, a.Radius, s);
                }
                break;
            case ShapeKind.Box:
            {
                Span<Vector3> corners = stackalloc Vector3[8];
                ShapeMath.BoxCorners(a, corners);
                foreach (var p in corners) SphereContact(p, 0, s);
                if (s.IsRounded)
                {
                    // A round shape pressing into a face: the contact seen from the round side, reversed.
                    Vector3 core = s.Kind == ShapeKind.Sphere ? s.Center : default;
                    if (s.Kind == ShapeKind.Capsule) ShapeMath.DistanceSqSegmentBox(s.P0, s.P1, a, out core, out _);
                    var q = ShapeMath.ClosestPointBox(core, a, out bool inside);
                    if (!inside)
                    {
                        var d = core - q;
                        float dist = d.Length();
                        if (dist > 1e-6f) AddContact(q, -d / dist, s.Radius - dist);
                    }
                }
                else if (s.Kind == ShapeKind.Box)
                {
                    ShapeMath.BoxCorners(s, corners);
                    foreach (var p in corners)
                    {
                        ShapeMath.ClosestPointBox(p, a, out bool inside);
                        if (!inside) continue;
                        var n = BoxExitNormal(p, a, out float depth);
                        AddContact(p, -n, depth);
                    }
                }
                break;
            }
        }
    }

    // A sphere (radius 0: a point) at c against an immovable shape.
    void SphereContact(Vector3 c, float r, in WorldShape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                Vector3 core = s.Center;
                if (s.Kind == ShapeKind.Capsule)
                {
                    ShapeMath.DistanceSqPointSegment(c, s.P0, s.P1, out float u);
                    core = Vector3.Lerp(s.P0, s.P1, u);
                }
                var d = c - core;
                float dist = d.Length();
                var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
                AddContact(core + n * s.Radius, n, r + s.Radius - dist);
                break;
            }
            case ShapeKind.Box:
            {
                var q = ShapeMath.ClosestPointBox(c, s, out bool inside);
                if (inside)
                {
                    var n = BoxExitNormal(c, s, out float depth);
                    AddContact(c, n, depth + r);
                }
                else
                {
                    var d = c - q;
                    float dist = d.Length();
                    if (dist > 1e-6f) AddContact(q, d / dist, r - dist);
                }
                break;
            }
            default:
            {
                var f = s.Field!;
                var l = c - s.Center;
                if (!f.Covers(l.X, l.Z)) return;
                float h = f.GetHeight(l.X, l.Z);
                var n = f.GetNormal(l.X, l.Z);
                float dist = Vector3.Dot(l - new Vector3(l.X, h, l.Z), n);
                AddContact(c - n * dist, n, r - dist);
                break;
            }
        }
    }

    // For a point inside a box: the face it is nearest to, and how deep it is.
    static Vector3 BoxExitNormal(Vector3 p, in WorldShape box, out float depth)
    {
        var l = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        var h = box.HalfExtents;
        float dx = h.X - MathF.Abs(l.X), dy = h.Y - MathF.Abs(l.Y), dz = h.Z - MathF.Abs(l.Z);
        Vector3 ln;
        if (dx <= dy && dx <= dz)
        {
            depth = dx;
            ln = new Vector3(l.X >= 0 ? 1 : -1, 0, 0);
        }
        else if (dy <= dz)
        {
            depth = dy;
            ln = new Vector3(0, l.Y >= 0 ? 1 : -1, 0);
        }
        else
        {
            depth = dz;
            ln = new Vector3(0, 0, l.Z >= 0 ? 1 : -1);
        }
        return Vector3.Transform(ln, box.Rotation);
    }

    // Sequential impulses: each contact in turn removes approach speed (with a little bounce)
    // and sliding speed up to the friction limit; repeated so neighbouring contacts settle together.
    // What does not change between the passes (each contact's lever arm, its turn per unit of
    // normal impulse, its normal's effective mass, the body's inverse inertia in the world) is
    // worked out once: a few cases lying on the floor go through this every step.
    void Solve(Rigidbody b, ref Vector3 v, ref Vector3 w, Vector3 com, Quaternion rot, float dt)
    {
        float invMass = 1f / b.Mass;
        float e = Math.Clamp(b.Bounciness, 0f, 1f), mu = MathF.Max(0, b.Friction);
        var inertia = new WorldInverseInertia(rot, b.inertiaLocal);
        Span<ContactTerms> terms = contactCount <= 32 ? stackalloc ContactTerms[contactCount] : new ContactTerms[contactCount];
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            ref var t = ref terms[i];
            t.R = c.Point - com;
            t.TurnPerNormal = inertia.Apply(Vector3.Cross(t.R, c.Normal));
            t.NormalMass = invMass + Vector3.Dot(Vector3.Cross(t.TurnPerNormal, t.R), c.Normal);
            float vn = Vector3.Dot(v + Vector3.Cross(w, t.R), c.Normal);
            t.Bounce = vn < -BounceThreshold ? -e * vn : 0f;
        }
        for (int it = 0; it < SolverIterations; it++)
        {
            // A pass that moved no impulse by more than this has settled the contacts (a body
            // lying still): the remaining passes would change nothing that shows.
            float largest = 0;
            for (int i = 0; i < contactCount; i++)
            {
                ref var c = ref contacts[i];
                ref var t = ref terms[i];
                var r = t.R;
                var n = c.Normal;
                var vel = v + Vector3.Cross(w, r);
                float vn = Vector3.Dot(vel, n);
                float jn = (t.Bounce - vn) / t.NormalMass;
                float old = c.NormalImpulse;
                c.NormalImpulse = MathF.Max(0, old + jn);
                jn = c.NormalImpulse - old;
                v += n * (jn * invMass);
                w += t.TurnPerNormal * jn;
                largest = MathF.Max(largest, MathF.Abs(jn));

                // Friction along the sliding direction.
                vel = v + Vector3.Cross(w, r);
                var vt = vel - n * Vector3.Dot(vel, n);
                float vtl = vt.Length();
                if (vtl < 1e-6f) continue;
                var tdir = vt / vtl;
                var turn = inertia.Apply(Vector3.Cross(r, tdir));
                float kt = invMass + Vector3.Dot(Vector3.Cross(turn, r), tdir);
                float jt = -vtl / kt;
                float maxF = mu * c.NormalImpulse;
                float oldT = c.TangentImpulse1;
                c.TangentImpulse1 = Math.Clamp(oldT + jt, -maxF, maxF);
                jt = c.TangentImpulse1 - oldT;
                v += tdir * (jt * invMass);
                w += turn * jt;
                largest = MathF.Max(largest, MathF.Abs(jt));
            }
            if (largest < SettledImpulse * b.Mass) break;
        }
        // Rolling resistance: on the ground a body loses 1.5 m/s of speed every second (and its
        // spin with it), more than gravity gives a ball on a slope under about 12 degrees, so a
        // round case or a grenade settles instead of rolling for ever; slow ones are damped hard.
        float speedNow = v.Length();
        if (speedNow > 1e-6f)
        {
            float keep = MathF.Max(0, speedNow - RollingDeceleration * dt) / speedNow;
            if (speedNow < RestSpeed) keep *= 0.8f;
            v *= keep;
            w *= keep;
        }
        else w *= 0.8f;
    }

    Vector3 PositionCorrection()
    {
        var total = Vector3.Zero;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < contactCount; i++)
            {
                ref var c = ref contacts[i];
                float left = c.Depth - Vector3.Dot(total, c.Normal);
                if (left > Slop) total += c.Normal * ((left - Slop) * 0.8f);
            }
        return total;
    }

    void RaiseCollisionEntries(Rigidbody b, Vector3 impact)
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            long key = PairKey(c.Self, c.Other);
            if (!contactsNow.Add(key)) continue;
            if (contactsBefore.Contains(key)) continue;
            // A new touch: gather this pair's points and tell both sides.
            int n = 0;
            for (int j = i; j < contactCount; j++)
                if (ReferenceEquals(contacts[j].Self, c.Self) && ReferenceEquals(contacts[j].Other, c.Other)) n++;
            var forSelf = new ContactPoint[n];
            var forOther = new ContactPoint[n];
            int k = 0;
            for (int j = i; j < contactCount; j++)
            {
                ref var d = ref contacts[j];
                if (!ReferenceEquals(d.Self, c.Self) || !ReferenceEquals(d.Other, c.Other)) continue;
                forSelf[k] = new ContactPoint(d.Point, d.Normal, -d.Depth, d.Self, d.Other);
                forOther[k] = new ContactPoint(d.Point, -d.Normal, -d.Depth, d.Other, d.Self);
                k++;
            }
            var rel = c.Other.body is { } ob ? impact - ob.Velocity : impact;
            events.Add(new PhysicsEvent
            {
                Kind = EventKind.CollisionEnter,
                A = c.Self,
                B = c.Other,
                ForA = new Collision(c.Other, rel, forSelf),
                ForB = new Collision(c.Self, -rel, forOther),
            });
        }
    }
}
