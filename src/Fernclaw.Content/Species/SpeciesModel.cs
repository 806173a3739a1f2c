/*
 * Turns a species' measurements into a flat list of bones, each with a mesh sculpted around its
 * own joint and an offset from its parent. Build works from the body outwards to neck, head, tail,
 * legs, then arms or wings, with BuildLeg and BuildHead sculpting the two most detailed pieces. A
 * part holds a position but no rotation, so a slope such as a raised neck is baked into the mesh
 * and into the offsets of the parts beyond it. SpeciesTemplates builds the full model and two
 * coarse ones and matches them by index, so the set and order of parts must depend on the shape
 * and not on the coarse level.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Content.Species;

/// <summary>One bone of an animal model: its mesh, where it sits on its parent, and the hit zone it carries.</summary>
public sealed record ModelPart(string Name, string? Parent, Vector3 LocalPosition, Mesh Mesh, bool Feathered, int Zone);

/// <summary>
/// Makes the low-poly model of a species from its body plan: a hierarchy of bones (body, neck,
/// head, tail, legs, arms or wings), each with its own faceted mesh, so procedural clips can pose
/// them and each can carry a hit zone. Pure data: safe to run off the main thread.
/// </summary>
public static class SpeciesModel
{
    // Zone kinds, as the hit zones number them.
    public const int Head = 0, Neck = 1, BodyZone = 2, Leg = 3, Tail = 4, NoZone = -1;

    // Bone names the clips look for.
    public const string BodyBone = "Body", NeckBone = "Neck", HeadBone = "Head", TailBone = "Tail", TailTipBone = "TailTip";
    /// <summary>
    /// Which of these exist depends on the species: front legs only on four-legged ones, arms only
    /// on bipeds with an arm length above 0, wings only on flyers. Code that looks up a bone must
    /// allow for its absence.
    /// </summary>
    public const string LegFL = "LegFL", LegFR = "LegFR", LegBL = "LegBL", LegBR = "LegBR", ArmL = "ArmL", ArmR = "ArmR";
    public const string WingL = "WingL", WingR = "WingR";

    /// <summary>
    /// Neutral greys without a hue of their own, so the hue of the hide comes from the skin
    /// texture; the darker one goes on the back and limbs, the white one on belly, jaw and wing
    /// sheets.
    /// </summary>
    static readonly Color Top = new(0.82f, 0.82f, 0.82f), Under = new(1f, 1f, 1f);
    static readonly Color Ivory = new(0.93f, 0.9f, 0.8f), Eye = new(0.05f, 0.05f, 0.05f), Claw = new(0.25f, 0.22f, 0.2f);
    static readonly Color BeakYellow = new(0.95f, 0.75f, 0.25f);

    /// <summary>
    /// The pitches in a SpeciesShape are in degrees, while MathF and Quaternion take radians.
    /// </summary>
    static float Rad(float deg) => deg * MathF.PI / 180f;

    /// <summary>The parts of a species; a <paramref name="coarse"/> level above 0 gives the same parts, bones and places with fewer facets.</summary>
    public static List<ModelPart> Build(SpeciesShape s, int coarse = 0)
    {
        // A parent must be added before its children: SpeciesTemplates looks the parent up among
        // the bones already made and hangs the bone on the root if it finds none. The index in
        // this list is also the bone's index in the jointed mesh.
        var parts = new List<ModelPart>();
        float L = s.BodyLength, BH = s.BodyHeight, W = s.BodyWidth, H = s.HipHeight;
        // How much higher the front hips sit than the back ones, negative when the shoulders are
        // low. Bipeds have no front hips to compare, so it is 0.
        float frontLift = s.Biped ? 0f : s.FrontHipHeight - H;
        // A negative turn about X lifts the +Z end. With front hips at 5.2 and back hips at 4.2 on
        // a body 7.5 long, the lift of 1 over 5.25 gives about -10.8 degrees, chest up; front hips
        // lower than the back ones give a positive pitch, chest down. Bipeds take a fixed 8
        // degrees chest up.
        float bodyPitch = s.Biped ? -8f : -MathF.Atan2(frontLift, L * 0.7f) * 180f / MathF.PI;
        var bodyRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(bodyPitch));
        bool feathers = s.Has(Features.Feathers);

        // Body
        var body = new Sculpt(coarse);
        body.Ellipsoid(new Vector3(0, 0, L * 0.05f), new Vector3(W * 0.5f, BH * 0.5f, L * 0.5f), bodyRot, Top);
        // Narrower and shallower than the back but set lower, so it shows through only along the
        // underside.
        body.Ellipsoid(new Vector3(0, -BH * 0.12f, L * 0.05f), new Vector3(W * 0.46f, BH * 0.38f, L * 0.44f), bodyRot, Under);
        float topY = BH * 0.45f;
        if (s.Has(Features.BackPlates))
        {
            for (int i = 0; i < 7; i++)
            {
                // Seven plates run from 0.35 of the body length in front to 0.31 behind. The sine
                // peaks at the fourth, so sizes rise from about 0.45 of the body height to 0.6 and
                // fall again, and the sign of x alternates to stagger them in two rows.
                float z = L * (0.35f - i * 0.11f);
                float size = BH * (0.35f + 0.25f * MathF.Sin((i + 1) / 8f * MathF.PI));
                float x = (i % 2 == 0 ? 1 : -1) * W * 0.06f;
                body.Fin(new Vector3(x, topY * 0.9f, z + size * 0.35f), new Vector3(x, topY * 0.9f, z - size * 0.35f), Vector3.UnitY, size, Top, 2, true, 0.7f);
            }
        }
        if (s.Has(Features.Sail))
            body.Fin(new Vector3(0, topY * 0.85f, L * 0.38f), new Vector3(0, topY * 0.85f, -L * 0.42f), Vector3.UnitY, BH * (s.Biped ? 0.9f : 1.5f), Top, 8);
        if (s.Has(Features.SideSpikes))
        {
            for (int i = 0; i < 5; i++)
            {
                // Five rows from 0.3 of the length in front to 0.3 behind, each with a horn and a
                // stud on both sides.
                float z = L * (0.3f - i * 0.15f);
                body.Horn(new Vector3(W * 0.45f, BH * 0.05f, z), new Vector3(1, 0.3f, 0), BH * 0.35f, BH * 0.08f, Ivory);
                body.Horn(new Vector3(-W * 0.45f, BH * 0.05f, z), new Vector3(-1, 0.3f, 0), BH * 0.35f, BH * 0.08f, Ivory);
                body.DetailBall(new Vector3(W * 0.2f, topY * 0.95f, z), BH * 0.09f, Ivory);
                body.DetailBall(new Vector3(-W * 0.2f, topY * 0.95f, z), BH * 0.09f, Ivory);
            }
        }
        if (feathers && !s.Flyer)
            body.Fin(new Vector3(0, topY * 0.9f, L * 0.3f), new Vector3(0, topY * 0.9f, -L * 0.45f), Vector3.UnitY, BH * 0.25f, Top, 5);
        // Placing the body bone at hip height is what lets the legs reach y = 0. The body stays
        // unfeathered even on a feathered species, so it is painted with the skin material. The
        // mesh bounds also become the hit box, so plates, sails and spikes sculpted into it
        // enlarge that box.
        parts.Add(new ModelPart(BodyBone, null, new Vector3(0, H, 0), body.ToMesh(s.Name + " body"), false, BodyZone));

        // Neck and head
        var neckDir = new Vector3(0, MathF.Sin(Rad(s.NeckPitch)), MathF.Cos(Rad(s.NeckPitch)));
        // The body bone itself is not pitched, so the rise of the chest has to be added here by
        // hand; without it the neck of a high-shouldered species would start too low.
        var neckRoot = new Vector3(0, BH * 0.12f + frontLift * 0.9f, L * 0.42f);
        var neck = new Sculpt(coarse);
        // Starts one radius behind the joint and runs 0.3 of a radius past the head's joint, so
        // the ends stay buried in body and head when a clip bends the neck.
        neck.Limb(Vector3.Zero - neckDir * s.NeckRadius, neckDir * (s.NeckLength + s.NeckRadius * 0.3f), s.NeckRadius * 1.25f, s.NeckRadius * 0.8f, Top);
        if (s.Has(Features.BackPlates))
            neck.Fin(neckDir * 0.1f + new Vector3(0, s.NeckRadius * 0.8f, 0), neckDir * s.NeckLength + new Vector3(0, s.NeckRadius * 0.8f, 0), Vector3.UnitY, BH * 0.25f, Top, 2, true, 0.7f);
        parts.Add(new ModelPart(NeckBone, BodyBone, neckRoot, neck.ToMesh(s.Name + " neck"), feathers, Neck));

        var head = BuildHead(s, coarse);
        // The head's joint is at the neck's nominal length, short of where the neck mesh ends,
        // which keeps the two overlapping.
        parts.Add(new ModelPart(HeadBone, NeckBone, neckDir * s.NeckLength, head.ToMesh(s.Name + " head"), false, Head));

        // Tail in two pieces so it can sway
        var tailDir = new Vector3(0, MathF.Sin(Rad(s.TailPitch)), -MathF.Cos(Rad(s.TailPitch)));
        float half = s.TailLength * 0.5f;
        var tail = new Sculpt(coarse);
        // The far end narrows to 0.6 of the tail radius, the same width at which the tip begins,
        // so the two pieces meet without a step.
        tail.Limb(-tailDir * s.TailRadius, tailDir * half, s.TailRadius * 1.2f, s.TailRadius * 0.6f, Top);
        parts.Add(new ModelPart(TailBone, BodyBone, new Vector3(0, BH * 0.05f, -L * 0.42f), tail.ToMesh(s.Name + " tail"), feathers, Tail));
        var tip = new Sculpt(coarse);
        // Droops slightly below the line of the first half; normalising keeps the tip exactly half
        // the tail long.
        var tipDir = Vector3.Normalize(tailDir + new Vector3(0, -0.08f, 0));
        tip.Limb(Vector3.Zero, tipDir * half, s.TailRadius * 0.6f, s.TailRadius * 0.12f, Top);
        if (s.Has(Features.TailClub)) tip.Ellipsoid(tipDir * half, new Vector3(s.TailRadius * 1.6f, s.TailRadius * 0.9f, s.TailRadius * 1.3f), Top);
        if (s.Has(Features.TailSpikes))
        {
            // The first pair of spikes sits at 80% of the tip's length and the second, a quarter
            // of it nearer the body, at 55%.
            var end = tipDir * half * 0.8f;
            float sl = s.TailRadius * 2.2f;
            tip.Horn(end, new Vector3(0.8f, 0.6f, -0.3f), sl, s.TailRadius * 0.25f, Ivory);
            tip.Horn(end, new Vector3(-0.8f, 0.6f, -0.3f), sl, s.TailRadius * 0.25f, Ivory);
            tip.Horn(end - tipDir * half * 0.25f, new Vector3(0.8f, 0.6f, 0.2f), sl, s.TailRadius * 0.25f, Ivory);
            tip.Horn(end - tipDir * half * 0.25f, new Vector3(-0.8f, 0.6f, 0.2f), sl, s.TailRadius * 0.25f, Ivory);
        }
        if (feathers)
        {
            var end = tipDir * half;
            // The fan runs from 20% of the tip to a quarter of its length beyond the end, one fin
            // to each side.
            tip.Fin(end * 0.2f, end * 1.25f, Vector3.UnitX, s.TailRadius * 2.2f, Top, 4);
            tip.Fin(end * 0.2f, end * 1.25f, -Vector3.UnitX, s.TailRadius * 2.2f, Top, 4);
        }
        parts.Add(new ModelPart(TailTipBone, TailBone, tailDir * half, tip.ToMesh(s.Name + " tail tip"), feathers, Tail));

        // Legs
        float legTop = H - BH * 0.1f;
        float backZ = s.Biped ? -L * 0.05f : -L * 0.3f;
        // The joint sits a tenth of the body height below the body bone and the leg is shorter by
        // the same amount, so the sole lands at y = 0. Left and right share this mesh, which works
        // only while BuildLeg keeps it symmetric about x = 0.
        var backLeg = BuildLeg(s, legTop, s.Biped ? s.LegRadius * 1.4f : s.LegRadius, coarse);
        parts.Add(new ModelPart(LegBL, BodyBone, new Vector3(-W * 0.36f, -BH * 0.1f, backZ), backLeg, false, Leg));
        parts.Add(new ModelPart(LegBR, BodyBone, new Vector3(W * 0.36f, -BH * 0.1f, backZ), backLeg, false, Leg));
        if (!s.Biped)
        {
            // Measured from the front hips, and offset below by the same lift. For hips at 1.7 and
            // 1.5 and a body 2.2 high, the joint is at 1.7 - 0.2 - 0.22 = 1.28, which is exactly
            // this length.
            float frontTop = s.FrontHipHeight - BH * 0.1f;
            var frontLeg = BuildLeg(s, frontTop, s.LegRadius * 0.9f, coarse);
            parts.Add(new ModelPart(LegFL, BodyBone, new Vector3(-W * 0.34f, frontLift - BH * 0.1f, L * 0.32f), frontLeg, false, Leg));
            parts.Add(new ModelPart(LegFR, BodyBone, new Vector3(W * 0.34f, frontLift - BH * 0.1f, L * 0.32f), frontLeg, false, Leg));
        }
        else if (s.ArmLength > 0f)
        {
            var arm = new Sculpt(coarse);
            var hand = new Vector3(0, -s.ArmLength * 0.7f, s.ArmLength * 0.6f);
            arm.Limb(Vector3.Zero, hand, s.LegRadius * 0.6f, s.LegRadius * 0.35f, Top);
            arm.Horn(hand, new Vector3(0, -0.6f, 1), s.ArmLength * 0.25f, s.LegRadius * 0.15f, Claw);
            if (feathers) arm.Fin(Vector3.Zero, hand, new Vector3(0, -0.5f, -1), s.ArmLength * 0.4f, Top, 3);
            // One mesh serves both arms, as all its points lie at x = 0. Both count as Leg when
            // hit.
            var armMesh = arm.ToMesh(s.Name + " arm");
            parts.Add(new ModelPart(ArmL, BodyBone, new Vector3(-W * 0.38f, -BH * 0.05f, L * 0.36f), armMesh, feathers, Leg));
            parts.Add(new ModelPart(ArmR, BodyBone, new Vector3(W * 0.38f, -BH * 0.05f, L * 0.36f), armMesh, feathers, Leg));
        }

        if (s.Flyer)
        {
            // The reach of one wing, not tip to tip: a body 1.2 long gives 4.08 a side, and with
            // the shoulders 0.2 out from the middle about 8.6 across.
            float span = L * 3.4f;
            var wl = new Sculpt(coarse);
            wl.Limb(Vector3.Zero, new Vector3(-span * 0.45f, BH * 0.1f, L * 0.1f), s.LegRadius * 0.9f, s.LegRadius * 0.5f, Top);
            wl.Limb(new Vector3(-span * 0.45f, BH * 0.1f, L * 0.1f), new Vector3(-span, 0, -L * 0.1f), s.LegRadius * 0.5f, s.LegRadius * 0.2f, Top);
            wl.Sheet(new Vector3(0, 0, L * 0.1f), new Vector3(-span * 0.45f, BH * 0.1f, L * 0.1f), new Vector3(0, 0, -L * 0.45f), Under);
            wl.Sheet(new Vector3(-span * 0.45f, BH * 0.1f, L * 0.1f), new Vector3(-span, 0, -L * 0.1f), new Vector3(0, 0, -L * 0.45f), Under);
            parts.Add(new ModelPart(WingL, BodyBone, new Vector3(-W * 0.4f, BH * 0.2f, L * 0.15f), wl.ToMesh(s.Name + " wing left"), false, BodyZone));
            var wr = new Sculpt(coarse);
            wr.Limb(Vector3.Zero, new Vector3(span * 0.45f, BH * 0.1f, L * 0.1f), s.LegRadius * 0.9f, s.LegRadius * 0.5f, Top);
            wr.Limb(new Vector3(span * 0.45f, BH * 0.1f, L * 0.1f), new Vector3(span, 0, -L * 0.1f), s.LegRadius * 0.5f, s.LegRadius * 0.2f, Top);
            // Mirroring x reverses the turn of a triangle, so the second and third points swap
            // places compared with the left wing to keep the same side facing out. For the same
            // reason the wings can't share a mesh as the legs do.
            wr.Sheet(new Vector3(0, 0, L * 0.1f), new Vector3(0, 0, -L * 0.45f), new Vector3(span * 0.45f, BH * 0.1f, L * 0.1f), Under);
            wr.Sheet(new Vector3(span * 0.45f, BH * 0.1f, L * 0.1f), new Vector3(0, 0, -L * 0.45f), new Vector3(span, 0, -L * 0.1f), Under);
            parts.Add(new ModelPart(WingR, BodyBone, new Vector3(W * 0.4f, BH * 0.2f, L * 0.15f), wr.ToMesh(s.Name + " wing right"), false, BodyZone));
        }
        return parts;
    }

    static Mesh BuildLeg(SpeciesShape s, float length, float radius, int coarse)
    {
        var leg = new Sculpt(coarse);
        // A biped's knee sits behind the hip line and its ankle in front of it, giving a bent leg;
        // a four-legged animal's leg is nearly a straight column. Both fall at the same heights,
        // 50% and 90% of the way down.
        var knee = new Vector3(0, -length * 0.5f, s.Biped ? -radius * 0.8f : radius * 0.2f);
        var ankle = new Vector3(0, -length * 0.9f, s.Biped ? radius * 0.3f : 0f);
        leg.Ellipsoid(new Vector3(0, -length * 0.15f, 0), new Vector3(radius * 1.3f, length * 0.25f, radius * 1.5f), Top);
        leg.Limb(new Vector3(0, -length * 0.1f, 0), knee, radius * 1.1f, radius * 0.9f, Top);
        leg.Limb(knee, ankle, radius * 0.9f, radius * 0.7f, Top);
        leg.Limb(ankle, new Vector3(0, -length, radius * 0.6f), radius * 0.7f, radius * 0.8f, Top);
        var footCenter = new Vector3(0, -length + radius * 0.2f, radius * 0.9f);
        leg.DetailBox(footCenter, new Vector3(radius * 1.8f, radius * 0.4f, radius * 2.4f), Quaternion.Identity, Claw);
        if (s.Has(Features.SickleClaw))
            leg.Horn(footCenter + new Vector3(0, radius * 0.3f, radius * 0.4f), new Vector3(0, 1, 1.4f), radius * 1.8f, radius * 0.35f, Ivory);
        return leg.ToMesh(s.Name + " leg");
    }

    static Sculpt BuildHead(SpeciesShape s, int coarse)
    {
        float HL = s.HeadLength, HH = s.HeadHeight, HW = s.HeadWidth;
        var head = new Sculpt(coarse);
        // A positive turn about X dips the snout; a flyer's head stays level.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(s.Flyer ? 0f : 12f));
        head.Ellipsoid(new Vector3(0, 0, HL * 0.35f), new Vector3(HW * 0.5f, HH * 0.5f, HL * 0.5f), tilt, Top);
        if (s.Has(Features.BigJaw))
            head.Ellipsoid(new Vector3(0, -HH * 0.35f, HL * 0.4f), new Vector3(HW * 0.42f, HH * 0.25f, HL * 0.42f), tilt, Under);
        // eyes
        head.DetailBall(new Vector3(HW * 0.42f, HH * 0.18f, HL * 0.3f), MathF.Max(HH, HW) * 0.09f, Eye);
        head.DetailBall(new Vector3(-HW * 0.42f, HH * 0.18f, HL * 0.3f), MathF.Max(HH, HW) * 0.09f, Eye);
        if (s.Has(Features.Beak))
        {
            var beakColor = s.Flyer ? Ivory : BeakYellow;
            // The horn starts at 0.72 of the head length, so a flyer's beak ends well ahead of the
            // skull while the other beaks stay short.
            float beakLength = s.Flyer ? HL * 0.9f : HL * 0.55f;
            head.Horn(new Vector3(0, -HH * 0.05f, HL * 0.72f), new Vector3(0, -0.15f, 1), beakLength, HH * 0.38f, beakColor);
        }
        if (s.Has(Features.ThreeHorns))
        {
            head.Horn(new Vector3(HW * 0.28f, HH * 0.35f, HL * 0.3f), new Vector3(0.15f, 0.55f, 1), HL * 0.65f, HH * 0.12f, Ivory);
            head.Horn(new Vector3(-HW * 0.28f, HH * 0.35f, HL * 0.3f), new Vector3(-0.15f, 0.55f, 1), HL * 0.65f, HH * 0.12f, Ivory);
            head.Horn(new Vector3(0, HH * 0.15f, HL * 0.8f), new Vector3(0, 0.8f, 0.6f), HL * 0.22f, HH * 0.1f, Ivory);
        }
        if (s.Has(Features.Frill))
        {
            // a shield behind the eyes, leaning back: thin, but thick enough to read from the side
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(-35f));
            var up = Vector3.Transform(Vector3.UnitY, lean);
            var centre = new Vector3(0, HH * 0.25f, -HL * 0.05f) + up * (HH * 0.55f);
            head.Ellipsoid(centre, new Vector3(HW * 1.1f, HH * 0.95f, HL * 0.07f), lean, Top);
            for (int i = 0; i < 7; i++)
            {
                // Seven horns at steps of 30 degrees, from 0 at one side over the top to 180 at
                // the other.
                float a = MathF.PI * i / 6f;
                // Slightly inside the shield's own edge (1.05 against 1.1 across, 0.9 against 0.95
                // up), so the horns are rooted in it. The shield's lean is applied to position and
                // direction alike, which keeps them in its plane.
                var rim = centre + Vector3.Transform(new Vector3(MathF.Cos(a) * HW * 1.05f, MathF.Sin(a) * HH * 0.9f, 0), lean);
                head.Horn(rim, Vector3.Transform(new Vector3(MathF.Cos(a), MathF.Sin(a), 0), lean), HH * 0.25f, HH * 0.07f, Ivory);
            }
        }
        if (s.Has(Features.TubeCrest))
            head.Limb(new Vector3(0, HH * 0.3f, HL * 0.35f), new Vector3(0, HH * 1.1f, -HL * 1.1f), HH * 0.14f, HH * 0.1f, Top);
        if (s.Has(Features.TwinCrest))
        {
            head.Fin(new Vector3(HW * 0.18f, HH * 0.38f, HL * 0.75f), new Vector3(HW * 0.18f, HH * 0.38f, -HL * 0.05f), Vector3.Normalize(new Vector3(0.25f, 1, 0)), HH * 0.6f, Top, 5);
            head.Fin(new Vector3(-HW * 0.18f, HH * 0.38f, HL * 0.75f), new Vector3(-HW * 0.18f, HH * 0.38f, -HL * 0.05f), Vector3.Normalize(new Vector3(-0.25f, 1, 0)), HH * 0.6f, Top, 5);
        }
        if (s.Has(Features.BackCrest))
        {
            if (s.Flyer) head.Horn(new Vector3(0, HH * 0.25f, HL * 0.05f), new Vector3(0, 0.35f, -1), HL * 0.85f, HH * 0.35f, Top);
            else head.Fin(new Vector3(0, HH * 0.4f, HL * 0.65f), new Vector3(0, HH * 0.4f, HL * 0.05f), Vector3.UnitY, HH * 0.7f, Top, 4);
        }
        // Teeth follow from the sickle claw or from these exact names, not from BigJaw, so
        // renaming one of these species here or in SpeciesShapes alone would drop its teeth
        // without an error.
        if (s.Has(Features.SickleClaw) || s.Name == "Tyrannosaurus_Rex" || s.Name == "Spinosaurus" || s.Name == "Dilophosaurus")
        {
            // teeth along the jaw line
            for (int i = 0; i < 4; i++)
            {
                float z = HL * (0.5f + i * 0.1f);
                head.Horn(new Vector3(HW * 0.33f, -HH * 0.3f, z), -Vector3.UnitY, HH * 0.18f, HH * 0.04f, Ivory);
                head.Horn(new Vector3(-HW * 0.33f, -HH * 0.3f, z), -Vector3.UnitY, HH * 0.18f, HH * 0.04f, Ivory);
            }
        }
        return head;
    }
}
