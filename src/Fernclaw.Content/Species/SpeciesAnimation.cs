/*
 * Builds animator controllers whose clips are functions of time instead of stored keyframes: each
 * clip gets the rig and a time t and writes bone transforms directly. RestPositions records the
 * bones' places once per controller, and the clips capture that record. A ground clip first calls
 * Pose, which resets the bones and may swing the legs, then uses Rot to turn single bones; Rot
 * replaces a rotation, so Pose has to come first. Flying clips skip Pose and set the bones they
 * move themselves. Bones a model lacks are passed over, which lets one set of clips serve bodies
 * of different build.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Species;

/// <summary>
/// The animation rig of a species: procedural clips that pose its bones (idle, walk, run, eat,
/// alert, attack, death, get-hit; for flyers flap, glide and death) and the controller that the
/// brains' parameters drive.
/// </summary>
public static class SpeciesAnimation
{
    /// <summary>
    /// The clips capture this shape's sizes and rest places, so the controller fits only models
    /// built from the same parts.
    /// </summary>
    public static AnimatorController GroundController(SpeciesShape s, IReadOnlyList<ModelPart> parts)
    {
        var rest = RestPositions(parts);
        // The floor keeps very low animals from getting a frantic step: at 0.3 the walk cycle
        // below still lasts about 0.65 s.
        float size = MathF.Max(0.3f, s.HipHeight);
        // Seconds per full walk cycle, growing with the square root of hip height as a pendulum's
        // period does. A hip height of 1.5 gives 0.9 + 0.25 = 1.15 s, and 6 gives 1.8 + 0.25 =
        // 2.05 s.
        float stride = 0.9f * MathF.Sqrt(size / 1.5f) + 0.25f;
        bool biped = s.Biped;
        var c = new AnimatorController { Name = s.Name + " controller" };
        foreach (var p in new[] { AnimParams.IsEating, AnimParams.IsRunning, AnimParams.IsWalking, AnimParams.IsAlert, AnimParams.IsAttacking, AnimParams.IsDead })
            c.Parameter(p, AnimatorParameterType.Bool);
        c.Parameter(AnimParams.GetHit, AnimatorParameterType.Trigger);

        c.AddState("Idle", new AnimationClip("Idle", 3f, true, (rig, t) =>
        {
            // One whole sine over the clip's 3 s, so the pose at the end meets the pose at the
            // start and the loop has no jump.
            float w = MathF.Sin(t / 3f * MathF.Tau);
            Pose(rig, rest, biped, 0f, 0f, 0f);
            Rot(rig, SpeciesModel.NeckBone, 3f * w, 0, 0);
            Rot(rig, SpeciesModel.TailBone, 0, 6f * w, 0);
            Rot(rig, SpeciesModel.TailTipBone, 0, 8f * w, 0);
        }));
        c.AddState("Walk", new AnimationClip("Walk", stride, true, (rig, t) =>
        {
            float ph = t / stride * MathF.Tau;
            Pose(rig, rest, biped, ph, 24f, size * 0.03f);
            // Twice the phase gives one nod per step, as a cycle holds two steps.
            Rot(rig, SpeciesModel.NeckBone, 4f * MathF.Sin(ph * 2), 0, 0);
            Rot(rig, SpeciesModel.TailBone, 0, 7f * MathF.Sin(ph), 0);
            // The 0.8 radians make the tip trail the tail's base by about an eighth of a cycle,
            // like a whip.
            Rot(rig, SpeciesModel.TailTipBone, 0, 10f * MathF.Sin(ph - 0.8f), 0);
        }));
        // A run cycle takes 60% of the walk's time, so 1.15 s becomes 0.69 s.
        float runStride = stride * 0.6f;
        c.AddState("Run", new AnimationClip("Run", runStride, true, (rig, t) =>
        {
            float ph = t / runStride * MathF.Tau;
            Pose(rig, rest, biped, ph, 42f, size * 0.08f);
            // This sets only the rotation, so the bounce Pose has just put into the body's
            // position survives.
            Rot(rig, SpeciesModel.BodyBone, 4f * MathF.Sin(ph * 2), 0, 0);
            Rot(rig, SpeciesModel.NeckBone, 10f + 5f * MathF.Sin(ph * 2), 0, 0);
            Rot(rig, SpeciesModel.TailBone, -5f, 5f * MathF.Sin(ph), 0);
        }));
        c.AddState("Eat", new AnimationClip("Eat", 3f, true, (rig, t) =>
        {
            // Three sines in 3 s, so the head dips once a second.
            float w = MathF.Sin(t / 3f * MathF.Tau * 3);
            Pose(rig, rest, biped, 0, 0, 0);
            // A neck pitched above 40 has to bend further: it then swings between 51 and 59
            // degrees, otherwise between 31 and 39.
            float reach = s.NeckPitch > 40 ? 55f : 35f;
            Rot(rig, SpeciesModel.NeckBone, reach + 4f * w, 0, 0);
            Rot(rig, SpeciesModel.HeadBone, 20f + 10f * w, 0, 0);
            Rot(rig, SpeciesModel.TailBone, 0, 4f * MathF.Sin(t), 0);
        }));
        c.AddState("Alert", new AnimationClip("Alert", 2.4f, true, (rig, t) =>
        {
            Pose(rig, rest, biped, 0, 0, 0);
            Rot(rig, SpeciesModel.NeckBone, -14f, 0, 0);
            Rot(rig, SpeciesModel.HeadBone, -6f, 25f * MathF.Sin(t / 2.4f * MathF.Tau), 0);
            Rot(rig, SpeciesModel.TailBone, -8f, 0, 0);
        }));
        c.AddState("Attack", new AnimationClip("Attack", 0.9f, true, (rig, t) =>
        {
            // The lunge peaks a quarter of the way in, at 0.225 s: body 6, neck 30, head -10 and
            // arms -30 degrees. The clip loops for as long as its state is active.
            float w = MathF.Sin(t / 0.9f * MathF.Tau);
            Pose(rig, rest, biped, 0, 0, 0);
            Rot(rig, SpeciesModel.BodyBone, 6f * w, 0, 0);
            Rot(rig, SpeciesModel.NeckBone, 12f + 18f * w, 0, 0);
            Rot(rig, SpeciesModel.HeadBone, -10f * w, 0, 0);
            Rot(rig, SpeciesModel.ArmL, -30f * w, 0, 0);
            Rot(rig, SpeciesModel.ArmR, -30f * w, 0, 0);
        }));
        c.AddState("Death", new AnimationClip("Death", 1.4f, false, (rig, t) =>
        {
            // The fall is over at 1.2 s of the 1.4 s clip; clamping holds the final pose after
            // that.
            float k = Math.Clamp(t / 1.2f, 0f, 1f);
            // Smoothstep, so the fall starts and ends gently: at 0.3 s k goes from 0.25 to about
            // 0.16, and at 0.6 s it stays 0.5.
            k = k * k * (3 - 2 * k);
            Pose(rig, rest, biped, 0, 0, 0);
            var body = rig.Bone(SpeciesModel.BodyBone);
            if (body is not null && rest.TryGetValue(SpeciesModel.BodyBone, out var r))
            {
                // Height of the body's centre once it lies on its side, taken from its width. With
                // a width of 2 and a rest height of 1.5, the body sinks from 1.5 to 0.9.
                float lying = s.BodyWidth * 0.45f;
                body.LocalPosition = new Vector3(r.X, r.Y + (lying - r.Y) * k, r.Z);
                body.LocalRotation = MathUtil.FromEuler(0, 0, 88f * k);
            }
            Rot(rig, SpeciesModel.NeckBone, -20f * k, 0, 0);
            Rot(rig, SpeciesModel.HeadBone, 15f * k, 0, 0);
            foreach (var leg in Legs) Rot(rig, leg, 0, 0, -15f * k);
        }));
        c.AddState("GetHit", new AnimationClip("GetHit", 0.4f, false, (rig, t) =>
        {
            // Half a sine: 0 at the start, 1 at 0.2 s and 0 again at 0.4 s, so the flinch ends at
            // rest and the switch to Idle doesn't jump.
            float k = MathF.Sin(Math.Clamp(t / 0.4f, 0, 1) * MathF.PI);
            Pose(rig, rest, biped, 0, 0, 0);
            Rot(rig, SpeciesModel.BodyBone, 0, 0, 8f * k);
            Rot(rig, SpeciesModel.NeckBone, -15f * k, 0, 0);
        }));
        c.DefaultState = "Idle";

        // Checked first, in this order: death wins over everything, an attack over an alert...
        c.AnyState.Add(new AnimatorTransition("Death", new AnimatorCondition(AnimParams.IsDead, AnimatorConditionMode.If)));
        c.AnyState.Add(new AnimatorTransition("Attack", new AnimatorCondition(AnimParams.IsAttacking, AnimatorConditionMode.If)));
        c.AnyState.Add(new AnimatorTransition("Alert", new AnimatorCondition(AnimParams.IsAlert, AnimatorConditionMode.If)));
        c.AnyState.Add(new AnimatorTransition("Run", new AnimatorCondition(AnimParams.IsRunning, AnimatorConditionMode.If)));
        c.AnyState.Add(new AnimatorTransition("Walk", new AnimatorCondition(AnimParams.IsWalking, AnimatorConditionMode.If)));
        c.AnyState.Add(new AnimatorTransition("Eat", new AnimatorCondition(AnimParams.IsEating, AnimatorConditionMode.If)));
        // GetHit comes last, so the states above take precedence over a flinch, and the second
        // condition keeps a dead animal from flinching.
        c.AnyState.Add(new AnimatorTransition("GetHit", new AnimatorCondition(AnimParams.GetHit, AnimatorConditionMode.If),
            new AnimatorCondition(AnimParams.IsDead, AnimatorConditionMode.IfNot)));
        // Each of these states falls back to Idle when its own flag clears. Death gets no such way
        // back, so clearing IsDead alone doesn't raise the animal.
        Back(c, "Walk", AnimParams.IsWalking);
        Back(c, "Run", AnimParams.IsRunning);
        Back(c, "Eat", AnimParams.IsEating);
        Back(c, "Alert", AnimParams.IsAlert);
        Back(c, "Attack", AnimParams.IsAttacking);
        c.States["GetHit"].Transitions.Add(new AnimatorTransition("Idle") { ExitTime = 1f });
        return c;
    }

    /// <summary>
    /// These clips don't reset the rig through Pose, so a new clip has to set each bone it depends
    /// on.
    /// </summary>
    public static AnimatorController FlyingController(SpeciesShape s, IReadOnlyList<ModelPart> parts)
    {
        var rest = RestPositions(parts);
        var c = new AnimatorController { Name = s.Name + " controller" };
        c.Parameter(AnimParams.FlySpeed, AnimatorParameterType.Float);
        c.Parameter(AnimParams.Death, AnimatorParameterType.Bool);
        c.AddState("Glide", new AnimationClip("Glide", 4f, true, (rig, t) =>
        {
            float w = MathF.Sin(t / 4f * MathF.Tau);
            Wings(rig, 4f * w - 3f);
            Rot(rig, SpeciesModel.HeadBone, 0, 8f * w, 0);
        }));
        c.AddState("Flap", new AnimationClip("Flap", 0.8f, true, (rig, t) =>
        {
            float w = MathF.Sin(t / 0.8f * MathF.Tau);
            Wings(rig, 32f * w);
            var body = rig.Bone(SpeciesModel.BodyBone);
            // The body moves against the wing swing by up to 0.08, measured from its rest place so
            // the offset can't build up over frames.
            if (body is not null && rest.TryGetValue(SpeciesModel.BodyBone, out var r)) body.LocalPosition = r + new Vector3(0, -0.08f * w, 0);
        }));
        c.AddState("Death", new AnimationClip("Death", 1f, false, (rig, t) =>
        {
            float k = Math.Clamp(t, 0f, 1f);
            Wings(rig, 70f * k);
            Rot(rig, SpeciesModel.BodyBone, 50f * k, 0, 30f * k);
            Rot(rig, SpeciesModel.NeckBone, 30f * k, 0, 0);
        }));
        c.DefaultState = "Glide";
        c.AnyState.Add(new AnimatorTransition("Death", new AnimatorCondition(AnimParams.Death, AnimatorConditionMode.If)));
        // Above 0.01 the animal flaps, below it glides; at exactly 0.01 neither condition holds
        // and the current state stays. The gallery sets 1 and so shows flapping.
        c.AnyState.Add(new AnimatorTransition("Flap", new AnimatorCondition(AnimParams.FlySpeed, AnimatorConditionMode.Greater, 0.01f),
            new AnimatorCondition(AnimParams.Death, AnimatorConditionMode.IfNot)));
        c.AnyState.Add(new AnimatorTransition("Glide", new AnimatorCondition(AnimParams.FlySpeed, AnimatorConditionMode.Less, 0.01f),
            new AnimatorCondition(AnimParams.Death, AnimatorConditionMode.IfNot)));
        return c;
    }

    static readonly string[] Legs = [SpeciesModel.LegBL, SpeciesModel.LegBR, SpeciesModel.LegFL, SpeciesModel.LegFR];

    /// <summary>
    /// Needs the state to have been added already, since it is looked up by name.
    /// </summary>
    static void Back(AnimatorController c, string state, string param) =>
        c.States[state].Transitions.Add(new AnimatorTransition("Idle", new AnimatorCondition(param, AnimatorConditionMode.IfNot)));

    /// <summary>
    /// If two parts share a name, the later position wins. An empty list gives a rest pose that
    /// resets nothing.
    /// </summary>
    static RestPose RestPositions(IReadOnlyList<ModelPart> parts)
    {
        var d = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var p in parts) d[p.Name] = p.LocalPosition;
        return new RestPose(d);
    }

    /// <summary>Each bone's place at rest, by name and as a list in the model's order (walked every frame).</summary>
    sealed class RestPose(Dictionary<string, Vector3> byName)
    {
        /// <summary>
        /// Keys and Values of one dictionary run in the same order, so index i means the same bone
        /// in both arrays. Plain arrays spare Pose a lookup of each rest position per frame.
        /// </summary>
        public readonly string[] Names = [.. byName.Keys];
        public readonly Vector3[] Positions = [.. byName.Values];

        public bool TryGetValue(string bone, out Vector3 position) => byName.TryGetValue(bone, out position);
    }

    /// <summary>Resets every bone to its rest and swings the legs by a gait phase (diagonal pairs on four legs).</summary>
    static void Pose(AnimationRig rig, RestPose rest, bool biped, float phase, float swing, float bob)
    {
        var names = rest.Names;
        var places = rest.Positions;
        for (int i = 0; i < names.Length; i++)
        {
            var b = rig.Bone(names[i]);
            if (b is null) continue;
            // A bone already at rest is left alone: setting the same numbers again would still
            // mark it and everything under it moved.
            if (!Same(b.LocalPosition, places[i])) b.LocalPosition = places[i];
            // Only positions are recorded as rest, so a bone's rest rotation is taken to be
            // identity; a part built with a turn of its own would lose it here.
            if (!IsIdentity(b.LocalRotation)) b.LocalRotation = Quaternion.Identity;
        }
        if (swing > 0f)
        {
            // With a swing of 24 and a quarter turn of phase, a is 24 degrees: back left and front
            // right go to 24, the other two to -24. Half a cycle later the signs swap.
            float a = MathF.Sin(phase) * swing;
            Rot(rig, SpeciesModel.LegBL, a, 0, 0);
            Rot(rig, SpeciesModel.LegBR, -a, 0, 0);
            Rot(rig, SpeciesModel.LegFL, -a, 0, 0);
            Rot(rig, SpeciesModel.LegFR, a, 0, 0);
            if (biped)
            {
                // Each arm moves against the leg on its own side at 40% of the swing, so 24
                // degrees becomes 9.6.
                Rot(rig, SpeciesModel.ArmL, -a * 0.4f, 0, 0);
                Rot(rig, SpeciesModel.ArmR, a * 0.4f, 0, 0);
            }
            var body = rig.Bone(SpeciesModel.BodyBone);
            // The absolute value lifts the body twice per cycle, highest when the legs are
            // furthest apart and never below rest.
            if (body is not null && rest.TryGetValue(SpeciesModel.BodyBone, out var r))
                body.LocalPosition = r + new Vector3(0, MathF.Abs(MathF.Sin(phase)) * bob, 0);
        }
    }

    // The very same numbers, bit for bit (so a -0 is set to the rest's 0).
    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// X, Y and Z must be a positive zero bit for bit, so a -0 counts as moved and is rewritten. W
    /// needs no bit test because 1 has a single representation.
    /// </summary>
    static bool IsIdentity(Quaternion q) =>
        BitConverter.SingleToInt32Bits(q.X) == 0 && BitConverter.SingleToInt32Bits(q.Y) == 0
        && BitConverter.SingleToInt32Bits(q.Z) == 0 && q.W == 1f;

    /// <summary>
    /// Opposite rolls mirror the two wings, so one angle moves both alike.
    /// </summary>
    static void Wings(AnimationRig rig, float degrees)
    {
        Rot(rig, SpeciesModel.WingL, 0, 0, -degrees);
        Rot(rig, SpeciesModel.WingR, 0, 0, degrees);
    }

    /// <summary>
    /// Angles are in degrees and replace the bone's rotation; a second call on the same bone in one
    /// frame overrides the first. A missing bone is skipped, such as the arms on a model without
    /// them.
    /// </summary>
    static void Rot(AnimationRig rig, string bone, float pitch, float yaw, float roll)
    {
        var b = rig.Bone(bone);
        if (b is not null) b.LocalRotation = MathUtil.FromEuler(pitch, yaw, roll);
    }
}
