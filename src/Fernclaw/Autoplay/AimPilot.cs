using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Autoplay;

/// <summary>A point worth shooting at: a hit zone's middle in world space, how big it is, and how much it is wanted (lower first).</summary>
public readonly record struct AimTarget(Vector3 Point, float Radius, int Priority, object Animal);

/// <summary>
/// Turns the view with the mouse-look axes until the cross-hair (the middle of the main
/// camera's picture) sits on a target, then fires — what a player's hand does. It learns how
/// far the view turns per unit of mouse movement by moving the mouse a known amount and
/// watching the camera, once per look state (sensitivity changes when the scope is up), and
/// projects targets with the camera's own <see cref="Camera.WorldToScreenPoint(Vector3)"/>.
/// </summary>
public sealed class AimPilot
{
    enum Phase { CalibrateX, SettleX, CalibrateY, SettleY, Track }

    const int CalibrationFrames = 20; // frames of steady mouse movement per axis
    const int SettleFrames = 25;      // frames for the look's smoothing to catch up
    const float CalibrationStep = 4;  // mouse pixels per frame while calibrating
    const float Approach = 0.25f;     // share of the remaining angle closed per frame
    const float CourseGain = 0.08f;   // share of a zone's surprise taken into its course per frame
    const float CourseVelocityGain = 0.002f; // and into the course's speed (per frame)
    const float LeadFrames = 1;       // frames from the trigger press to the shot
    const int WrongWayFrames = 30;    // frames the view may turn against the hand before the look is learnt again

    readonly World world;
    readonly ScriptedInput input;
    readonly Func<List<AimTarget>> targets;
    Phase phase = Phase.CalibrateX;
    int frames;
    float yaw0, pitch0;
    float degPerUnitX, degPerUnitY;
    int cooldown;
    object? locked;
    Vector2 lastOff;
    Vector3 course, courseVelocity;
    object? lastAnimal;
    int lastKind = -1;
    float calibrationSign = 1;        // which way the calibration moves (turned over when the view did not turn)
    Vector2 asked;                    // degrees the last move asked for (yaw, pitch)
    float askedYaw, askedPitch;       // the view's angles when it was asked
    int wrongWay;

    readonly Func<bool> ready;

    /// <summary><paramref name="ready"/> says when the gun would shoot (the bolt has been worked); null: always.</summary>
    public AimPilot(World world, ScriptedInput input, Func<List<AimTarget>> targets, Func<bool>? ready = null)
    {
        this.world = world;
        this.input = input;
        this.targets = targets;
        this.ready = ready ?? (() => true);
    }

    /// <summary>Frames to wait after a shot at least (the recoil settles), on top of the gun being ready.</summary>
    public int FramesBetweenShots { get; set; } = 15;

    /// <summary>Aim but do not fire (the view is still zooming); set by the caller each frame.</summary>
    public bool HoldFire { get; set; }

    /// <summary>
    /// Against animals that charge: the nearest first (it arrives first), and the zone kind
    /// (a <see cref="AimTarget.Priority"/>) that kills as fast as the head but is bigger to hit.
    /// Null: head and neck first, the nearest to the cross-hair among them.
    /// </summary>
    public int? PreferredZone { get; set; }

    /// <summary>Take the nearest animal first, not the one nearest the cross-hair.</summary>
    public bool NearestFirst { get; set; }

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    /// <summary>Degrees the view turns per mouse pixel (x, y), once calibrated; 0 before.</summary>
    public Vector2 Gain => new(degPerUnitX, degPerUnitY);

    public bool Calibrated => phase == Phase.Track;

    /// <summary>Where the current target is on screen (pixels) and how far off the cross-hair, for messages.</summary>
    public string Status { get; private set; } = "not started";

    /// <summary>
    /// Whether a learnt look can be right: both axes turn, and neither ten times less than the
    /// other (the look's two sensitivities differ by a few times at most). A pitch measured while
    /// the view did not yet answer the hand comes out as the idle sway alone, tens of times less
    /// than the yaw; the hand's asks are then too small for a wrong turn to be noticed.
    /// </summary>
    static bool Plausible(float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        return ax >= 1e-4f && ay >= 1e-4f && ay * 10 >= ax && ax * 10 >= ay;
    }

    /// <summary>Learn the look's gain again (after the scope went up or down).</summary>
    public void Recalibrate()
    {
        phase = Phase.CalibrateX;
        frames = 0;
        wrongWay = 0;
        asked = Vector2.Zero;
    }

    /// <summary>One frame of aiming; call while the hunt runs and the script has nothing else queued.</summary>
    public void Tick()
    {
        var cam = Camera.Main(world);
        if (cam is null)
        {
            Status = "no main camera";
            return;
        }
        if (!input.IsIdle) return;
        if (!world.Input.PointerCaptured)
        {
            // Look input counts only while the pointer is captured; moves made before are lost.
            Status = "waiting for the pointer to be captured";
            return;
        }
        var (yaw, pitch) = Angles(cam.Transform.Forward);
        switch (phase)
        {
            case Phase.CalibrateX:
            case Phase.CalibrateY:
                if (frames == 0) (yaw0, pitch0) = (yaw, pitch);
                float step = CalibrationStep * calibrationSign;
                input.MoveMouse(phase == Phase.CalibrateX ? new Vector2(step, 0) : new Vector2(0, step));
                input.Wait(1);
                if (++frames >= CalibrationFrames) { phase++; frames = 0; }
                Status = "calibrating the look";
                return;
            case Phase.SettleX:
            case Phase.SettleY:
                input.Wait(1);
                if (++frames < SettleFrames) return;
                float moved = phase == Phase.SettleX ? DeltaAngle(yaw0, yaw) : DeltaAngle(pitch0, pitch);
                float gain = moved / (CalibrationStep * calibrationSign * CalibrationFrames);
                if (phase == Phase.SettleX) degPerUnitX = gain; else degPerUnitY = gain;
                frames = 0;
                phase++;
                if (phase == Phase.Track && !Plausible(degPerUnitX, degPerUnitY))
                {
                    Status = $"the view does not turn with the mouse as it should (gain {degPerUnitX:0.####}, {degPerUnitY:0.####} degrees per pixel)";
                    // Try again: the pointer may not have been captured yet, or the view stood
                    // at a limit of its turn, so the next try turns the other way.
                    phase = Phase.CalibrateX;
                    calibrationSign = -calibrationSign;
                }
                return;
        }

        // A look learnt wrong (the view was still moving on its own while it was measured)
        // turns the view away from what the hand aims at, until it stands at a limit of its
        // turn: a view that keeps going the other way, or not at all, is learnt again.
        if (WentWrongWay(yaw, pitch))
        {
            Status = $"the view turned against the mouse for {WrongWayFrames} frames (gain {degPerUnitX:0.####}, {degPerUnitY:0.####} degrees per pixel, pitch {pitch:0.#}°): learning the look again";
            Recalibrate();
            return;
        }

        var target = Choose(cam);
        if (target is null)
        {
            Status = "no target in sight";
            SweepTowardNearest(cam);
            return;
        }
        var t = target.Value;
        locked = t.Animal;
        var rect = cam.PixelRect;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var sp = cam.WorldToScreenPoint(t.Point);
        var off = new Vector2(sp.X, sp.Y) - centre;
        float radiusPx = ProjectedRadius(cam, t, sp.Z);
        Status = $"target at ({sp.X:0}, {sp.Y:0}) px, {off.Length():0.#} px off the cross-hair, zone radius {radiusPx:0.#} px, {sp.Z:0} m, the view's pitch {-pitch:0.#}° (gain {degPerUnitX:0.###}, {degPerUnitY:0.###} degrees per pixel)";

        // The hand follows the zone's steady course, not its bob: a running animal's head rises
        // and falls by more than its own size with every stride (about half a metre, twice a
        // second), and chasing that sets the view swinging. A position-and-velocity filter over
        // a few strides gives that course without lagging behind it.
        bool sameZone = ReferenceEquals(t.Animal, lastAnimal) && lastKind == t.Priority;
        if (!sameZone || Vector3.Distance(course + courseVelocity, t.Point) > 3)
        {
            (course, courseVelocity) = (t.Point, Vector3.Zero);
            lastOff = off;
        }
        else
        {
            var predicted = course + courseVelocity;
            var residual = t.Point - predicted;
            course = predicted + residual * CourseGain;
            courseVelocity += residual * CourseVelocityGain;
        }
        (lastAnimal, lastKind) = (t.Animal, t.Priority);

        if (cooldown > 0) cooldown--;
        // Fire when the zone will be under the cross-hair as the shot leaves, a frame from now:
        // where it is plus how far it moved over the last frame (steady zones need no timing, a
        // bobbing one is caught as it passes). The view itself must be on the zone's course.
        var motion = off - lastOff;
        lastOff = off;
        var atShot = off + motion * LeadFrames;
        var spCourse = cam.WorldToScreenPoint(course);
        var offCourse = new Vector2(spCourse.X, spCourse.Y) - centre;
        float onZone = MathF.Max(1f, radiusPx * 0.5f);
        if (atShot.Length() <= onZone && off.Length() <= radiusPx && offCourse.Length() <= radiusPx * 2 && motion.Length() <= radiusPx
            && cooldown == 0 && !HoldFire && ready())
        {
            input.PressButton(Game.GameInput.Fire1);
            Shots++;
            cooldown = FramesBetweenShots;
            return;
        }
        // How fast the course moves across the view (degrees per frame), so the hand leads it.
        var (tYaw, tPitch) = Angles(Vector3.Normalize(course - cam.Transform.Position));
        var (nYaw, nPitch) = Angles(Vector3.Normalize(course + courseVelocity - cam.Transform.Position));
        var drift = new Vector2(DeltaAngle(tYaw, nYaw), nPitch - tPitch);
        if (drift.Length() > 5) drift = Vector2.Zero; // a jump, not motion
        off = offCourse;
        sp = spCourse;

        float dYaw, dPitch;
        if (sp.Z > 0)
        {
            // Angles to the target, from where it is on the picture.
            float f = rect.Height / 2 / MathF.Tan(cam.FieldOfView * MathF.PI / 360);
            dYaw = MathF.Atan2(off.X, f) * 180 / MathF.PI;
            dPitch = -MathF.Atan2(off.Y, f) * 180 / MathF.PI; // up on the picture is a smaller pitch
        }
        else
        {
            // Behind the player: turn round first.
            var (wantYaw, _) = Angles(Vector3.Normalize(t.Point - cam.Transform.Position));
            dYaw = Math.Clamp(DeltaAngle(yaw, wantYaw), -40, 40);
            dPitch = 0;
        }
        var move = new Vector2((dYaw * Approach + drift.X) / degPerUnitX, (dPitch * Approach + drift.Y) / degPerUnitY);
        move = Vector2.Clamp(move, new Vector2(-60), new Vector2(60));
        input.MoveMouse(move);
        input.Wait(1);
        (asked, askedYaw, askedPitch) = (new Vector2(dYaw, dPitch), yaw, pitch);
    }

    /// <summary>
    /// True once the view, asked by the last moves to turn by more than a couple of degrees on
    /// an axis, went the other way or stood still for <see cref="WrongWayFrames"/> tracking
    /// frames in a row. The look's smoothing lags, but it always starts in the asked direction.
    /// </summary>
    bool WentWrongWay(float yaw, float pitch)
    {
        const float Asked = 2, Moved = 0.01f;
        bool wrong = false, judged = false;
        if (MathF.Abs(asked.X) > Asked)
        {
            judged = true;
            wrong |= DeltaAngle(askedYaw, yaw) * MathF.Sign(asked.X) < Moved;
        }
        if (MathF.Abs(asked.Y) > Asked)
        {
            judged = true;
            wrong |= (pitch - askedPitch) * MathF.Sign(asked.Y) < Moved;
        }
        asked = Vector2.Zero;
        if (!judged) return false;
        wrongWay = wrong ? wrongWay + 1 : 0;
        return wrongWay >= WrongWayFrames;
    }

    AimTarget? Choose(Camera cam)
    {
        var list = targets();
        AimTarget? best = null;
        float bestScore = float.MaxValue;
        var fwd = cam.Transform.Forward;
        var pos = cam.Transform.Position;
        foreach (var t in list)
        {
            var to = t.Point - pos;
            float dist = to.Length();
            if (dist < 0.01f) continue;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(fwd, to / dist), -1, 1)) * 180 / MathF.PI;
            // Stay on the animal being shot at; among its zones and the others prefer the wanted
            // zone kinds, then the ones nearest the cross-hair.
            // A zone a few pixels across is left for a bigger one of the same animal.
            float px = ProjectedRadius(cam, t, dist);
            int rank = PreferredZone is int want ? (t.Priority == want ? 0 : t.Priority + 1) : t.Priority;
            float score = angle + rank * 4 + (px < 3 ? 12 : 0) + (ReferenceEquals(t.Animal, locked) ? -30 : 0) + (NearestFirst ? dist * 0.5f : 0);
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        return best;
    }

    void SweepTowardNearest(Camera cam)
    {
        // Nothing to aim at: look around slowly, as a player scans the ground.
        input.MoveMouse(new Vector2(MathF.Sign(degPerUnitX) * 3, 0));
        input.Wait(1);
    }

    static float ProjectedRadius(Camera cam, AimTarget t, float depth)
    {
        if (depth <= 0) return 0;
        var rect = cam.PixelRect;
        float f = rect.Height / 2 / MathF.Tan(cam.FieldOfView * MathF.PI / 360);
        return t.Radius * f / depth;
    }

    static (float Yaw, float Pitch) Angles(Vector3 forward)
    {
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI;
        float pitch = -MathF.Asin(Math.Clamp(forward.Y, -1, 1)) * 180 / MathF.PI;
        return (yaw, pitch);
    }

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }
}
