/*
 * Builds the vegetation, rocks, bones, log and hunter's hide of the stages in code, from boxes,
 * spheres, cones and leaf fins. The props in static Lazy fields are built on the first read of
 * Value and that one mesh then goes to every reader, while Rock and Hide build a new mesh per
 * call. A MeshBuilder keeps its Color and Transform for the shapes added next, so the order of
 * assignments and Add calls decides the result. The Low props repeat the sizes and colours of the
 * full ones by hand, except that the rocks are measured from the full mesh and both palms share
 * one method.
 */
using System.Numerics;
using Fernclaw.Content.Species;
using Fernclaw.Engine;

namespace Fernclaw.Content.Stages;

/// <summary>The vegetation and props of the stage scenes as vertex-coloured low-poly meshes, made once.</summary>
internal static class Props
{
    /// <summary>
    /// Scales channels from 0..255 to 0..1, so 120 becomes about 0.47. Nothing is clamped here, so
    /// callers must stay in range.
    /// </summary>
    static Color C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// The last step for props made with a MeshBuilder, as it flattens the whole mesh at once.
    /// Ferns and grass come straight from Sculpt and skip it; Rock flattens for itself after moving
    /// its vertices.
    /// </summary>
    static Mesh Finish(MeshBuilder b, string name) => MeshBuilder.Flatten(b.ToMesh(name));

    static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);

    /// <summary>
    /// Turns the up axis towards the line between two points, then moves to their midpoint, so a
    /// shape centred on zero lies along that line. The rotation must come first in the product, or
    /// the offset would be rotated too. It does not stretch anything: the caller passes a length
    /// that fits the distance. The points must differ, or there is no direction.
    /// </summary>
    static Matrix4x4 Along(Vector3 from, Vector3 to) =>
        Matrix4x4.CreateFromQuaternion(Sculpt.FromUp(to - from)) * Matrix4x4.CreateTranslation((from + to) * 0.5f);

    public static readonly Lazy<Mesh> Cactus = new(() =>
    {
        var b = new MeshBuilder(C(70, 120, 60));
        b.AddCylinder(new Vector3(0, 3f, 0), 0.45f, 6f, 6);
        b.AddSphere(new Vector3(0, 6f, 0), 0.45f, 7, 3);
        // Two arms at different heights, one on each side. With h = 2.4 the upright part is
        // centred at 3.6 and 2.2 long, so it runs from 2.5 to 4.7, where the sphere rounds it off.
        foreach (var (side, h) in new[] { (1f, 2.4f), (-1f, 3.4f) })
        {
            b.Transform = Along(new Vector3(0, h, 0), new Vector3(side * 1.3f, h + 0.2f, 0));
            b.AddCylinder(Vector3.Zero, 0.3f, 1.4f, 6);
            b.Transform = At(new Vector3(side * 1.3f, h + 1.2f, 0));
            b.AddCylinder(Vector3.Zero, 0.3f, 2.2f, 6);
            // The sphere's position is in mesh space, so the arm's transform has to be cleared
            // first; this also leaves the builder ready for the next arm.
            b.Transform = Matrix4x4.Identity;
            b.AddSphere(new Vector3(side * 1.3f, h + 2.3f, 0), 0.3f, 6, 3);
        }
        return Finish(b, "cactus");
    });

    public static readonly Lazy<Mesh> DryShrub = new(() =>
    {
        var b = new MeshBuilder();
        // The fixed seed gives the same shrub on every launch. Each blob takes five draws in order
        // (colour, x, y, z, radius), so adding or moving a draw reshapes the blobs after it.
        var rnd = new Random(3);
        for (int i = 0; i < 4; i++)
        {
            b.Color = Color.Lerp(C(140, 115, 70), C(110, 95, 60), rnd.NextSingle());
            var p = new Vector3(rnd.NextSingle() * 1.6f - 0.8f, 0.35f + rnd.NextSingle() * 0.4f, rnd.NextSingle() * 1.6f - 0.8f);
            b.AddSphere(p, 0.5f + rnd.NextSingle() * 0.35f, 5, 3);
        }
        return Finish(b, "dry shrub");
    });

    /// <summary>
    /// Makes a boulder by pushing the vertices of a unit sphere in or out with seeded noise. The
    /// seed picks the shape, and the same seed and colour give the same rock.
    /// </summary>
    public static Mesh Rock(Color color, int seed)
    {
        var b = new MeshBuilder(color);
        b.AddSphere(Vector3.Zero, 1f, 7, 4);
        var m = b.ToMesh("rock");
        var pos = m.Positions;
        for (int i = 0; i < pos.Length; i++)
        {
            var p = pos[i];
            // Noise in 0..1 gives a factor of 0.75 to 1.25. It depends on the position alone, so
            // vertices at the same point move together and the surface does not split.
            float k = 0.75f + 0.5f * Noise.Value(p.X * 2 + seed, p.Z * 2, seed) ;
            // Wider in X, lower in Y, with the underside cut flat on y = 0. With k = 1 the bottom
            // vertex goes from -1 to -0.7, is held at -0.3 and is lifted to 0, while the top one
            // ends at 1.
            pos[i] = new Vector3(p.X * k * 1.3f, MathF.Max(-0.3f, p.Y * k * 0.7f) + 0.3f, p.Z * k);
        }
        m.Positions = pos;
        return MeshBuilder.Flatten(m);
    }

    public static readonly Lazy<Mesh> SandRock = new(() => Rock(C(168, 110, 72), 5));
    public static readonly Lazy<Mesh> GreyRock = new(() => Rock(C(120, 118, 112), 9));
    public static readonly Lazy<Mesh> MossRock = new(() => Rock(C(96, 110, 86), 13));

    public static readonly Lazy<Mesh> Bones = new(() =>
    {
        var b = new MeshBuilder(C(232, 224, 200));
        b.Transform = Along(new Vector3(-2.2f, 0.3f, 0), new Vector3(2.2f, 0.3f, 0));
        b.AddCylinder(Vector3.Zero, 0.18f, 4.4f, 6);
        b.Transform = Matrix4x4.Identity;
        for (int i = 0; i < 6; i++)
        {
            float x = -1.6f + i * 0.6f;
            // Steps from -1 to 1, giving one rib on each side. A rib is two cylinders meeting at
            // height 1.5: the first spans exactly 1.5, the second about 1.52 and is made 1.55
            // long.
            for (int s = -1; s <= 1; s += 2)
            {
                b.Transform = Along(new Vector3(x, 0.3f, 0), new Vector3(x, 1.5f, s * 0.9f));
                b.AddCylinder(Vector3.Zero, 0.09f, 1.5f, 5);
                b.Transform = Along(new Vector3(x, 1.5f, s * 0.9f), new Vector3(x, 0.1f, s * 1.5f));
                b.AddCylinder(Vector3.Zero, 0.08f, 1.55f, 5);
            }
        }
        // Without this reset the skull would be placed relative to the last rib piece.
        b.Transform = Matrix4x4.Identity;
        b.AddSphere(new Vector3(2.8f, 0.45f, 0), 0.5f, 6, 4);
        return Finish(b, "bones");
    });

    /// <summary>
    /// The first leaf colour is also the random seed, so changing it moves and resizes the crown
    /// blobs as well as tinting them. The second colour only affects the tint.
    /// </summary>
    static Mesh Broadleaf(Color leaves, Color leaves2)
    {
        var b = new MeshBuilder(C(92, 66, 44));
        b.AddFrustum(new Vector3(0, 2.5f, 0), 0.45f, 0.3f, 5f, 6);
        // Seeded from the colour's own bytes: a hash code differs from one run to the next, and the
        // crowns (so every screenshot of a forest) would come out differently each launch.
        var rnd = new Random((int)(leaves.R * 255f) | (int)(leaves.G * 255f) << 8 | (int)(leaves.B * 255f) << 16);
        for (int i = 0; i < 4; i++)
        {
            b.Color = Color.Lerp(leaves, leaves2, rnd.NextSingle());
            var p = new Vector3(rnd.NextSingle() * 3f - 1.5f, 5.5f + rnd.NextSingle() * 2.5f, rnd.NextSingle() * 3f - 1.5f);
            b.AddSphere(p, 2f + rnd.NextSingle(), 6, 3);
        }
        return Finish(b, "broadleaf");
    }

    public static readonly Lazy<Mesh> OrangeTree = new(() => Broadleaf(C(226, 120, 30), C(240, 170, 40)));
    public static readonly Lazy<Mesh> RedTree = new(() => Broadleaf(C(180, 40, 30), C(210, 80, 40)));
    public static readonly Lazy<Mesh> YellowTree = new(() => Broadleaf(C(222, 180, 50), C(200, 140, 40)));

    public static readonly Lazy<Mesh> Log = new(() =>
    {
        var b = new MeshBuilder(C(104, 76, 52));
        // The axis height equals the radius, so the trunk rests on y = 0.
        b.Transform = Along(new Vector3(-3f, 0.45f, 0), new Vector3(3f, 0.45f, 0));
        b.AddCylinder(Vector3.Zero, 0.45f, 6f, 7);
        b.Transform = Along(new Vector3(1f, 0.6f, 0), new Vector3(1.6f, 1.5f, 0.4f));
        b.AddCylinder(Vector3.Zero, 0.15f, 1.1f, 5);
        return Finish(b, "log");
    });

    public static readonly Lazy<Mesh> Conifer = new(() =>
    {
        var b = new MeshBuilder(C(84, 60, 44));
        b.AddFrustum(new Vector3(0, 1.5f, 0), 0.4f, 0.25f, 3f, 6);
        for (int i = 0; i < 4; i++)
        {
            b.Color = Color.Lerp(C(34, 80, 46), C(52, 100, 58), i / 3f);
            // Tiers rise by 2.4 while a cone is 3.6 high, so neighbours overlap by 1.2 and leave
            // no gap. The radius shrinks from 3.2 to 1.25.
            float y = 2.5f + i * 2.4f, r = 3.2f - i * 0.65f;
            b.AddCone(new Vector3(0, y + 1.6f, 0), r, 3.6f, 6, i == 0);
        }
        return Finish(b, "conifer");
    });

    public static readonly Lazy<Mesh> Fern = new(() =>
    {
        var b = new MeshBuilder(C(70, 130, 60));
        var leaf = new Sculpt();
        for (int i = 0; i < 7; i++)
        {
            float a = i / 7f * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The third vector is at right angles to the leaf's horizontal direction, tilted up by
            // 0.3 before normalizing.
            leaf.Fin(new Vector3(0, 0.1f, 0), dir * 1.3f + new Vector3(0, 0.5f, 0), Vector3.Normalize(new Vector3(-dir.Z, 0.3f, dir.X)), 0.25f, C(70, 130, 60), 2);
        }
        return leaf.ToMesh("fern");
    });

    public static readonly Lazy<Mesh> Palm = new(() => PalmTree(coarse: false));

    /// <summary>A leaning palm; the coarse one has a two-piece three-sided trunk, fewer leaves and no coconuts.</summary>
    static Mesh PalmTree(bool coarse)
    {
        var b = new MeshBuilder(C(130, 100, 70));
        var prev = Vector3.Zero;
        int step = coarse ? 3 : 1;
        // The step must divide 6, so that both versions end at i = 6 with the crown at about (1.6,
        // 9, 0). The coarse trunk stops at 3 and 6 only.
        for (int i = step; i <= 6; i += step)
        {
            var p = new Vector3(MathF.Sin(i * 0.25f) * 1.6f, i * 1.5f, 0);
            b.Transform = Along(prev, p);
            // The extra 0.1 of length makes each piece overrun its ends by 0.05, which covers the
            // joints where the lean changes.
            b.AddFrustum(Vector3.Zero, 0.38f - i * 0.03f, (coarse ? 0.32f : 0.34f) - i * 0.03f, Vector3.Distance(prev, p) + 0.1f, coarse ? 3 : 6, caps: !coarse);
            prev = p;
        }
        // The leaves and the sphere are given in mesh space, not relative to the last trunk piece.
        b.Transform = Matrix4x4.Identity;
        var top = prev;
        var leaves = new Sculpt();
        int count = coarse ? 5 : 7;
        for (int i = 0; i < count; i++)
        {
            float a = i / (float)count * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            leaves.Fin(top, top + dir * 4.2f + new Vector3(0, -1.2f, 0), Vector3.Normalize(new Vector3(-dir.Z, 0.25f, dir.X)), coarse ? 0.8f : 0.7f, C(60, 140, 60), coarse ? 2 : 3);
        }
        b.AddMesh(leaves.ToMesh(coarse ? "palm leaves (far)" : "palm leaves"), Matrix4x4.Identity);
        if (!coarse)
        {
            b.Color = C(110, 80, 40);
            b.AddSphere(top + new Vector3(0, -0.3f, 0), 0.4f, 6, 3);
        }
        return Finish(b, coarse ? "palm (far)" : "palm");
    }

    public static readonly Lazy<Mesh> Grass = new(() =>
    {
        var tuft = new Sculpt();
        for (int i = 0; i < 5; i++)
        {
            float a = i / 5f * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.3f;
            // Dir is already scaled to 0.3, so a blade starts 0.3 from the middle and leans out to
            // 0.66 at a height of 0.9. Normalizing removes that scale from the side vector.
            tuft.Fin(dir, dir * 2.2f + new Vector3(0, 0.9f, 0), Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X)), 0.12f, C(150, 150, 70), 2);
        }
        return tuft.ToMesh("grass");
    });

    // Coarse stand-ins, drawn from a distance where the full props would only cost triangles:
    // the same sizes, colours and silhouettes with a fraction of the faces.

    public static readonly Lazy<Mesh> CactusLow = new(() =>
    {
        var b = new MeshBuilder(C(70, 120, 60));
        // The trunk is 6.4 high to stand in for the cylinder and its round top, which reach 6.45
        // in the full cactus. The arms are lengthened for the same reason.
        b.AddFrustum(new Vector3(0, 3.2f, 0), 0.45f, 0.38f, 6.4f, 4, false);
        foreach (var (side, h) in new[] { (1f, 2.4f), (-1f, 3.4f) })
        {
            b.Transform = Along(new Vector3(0, h, 0), new Vector3(side * 1.3f, h + 0.2f, 0));
            b.AddCylinder(Vector3.Zero, 0.3f, 1.4f, 4, false);
            b.Transform = At(new Vector3(side * 1.3f, h + 1.3f, 0));
            b.AddCylinder(Vector3.Zero, 0.3f, 2.4f, 4, false);
        }
        return Finish(b, "cactus (far)");
    });

    public static readonly Lazy<Mesh> DryShrubLow = new(() =>
    {
        // Two fixed blobs replace the random ones, in colours about 0.4 and 0.8 of the way along
        // the full shrub's colour range.
        var b = new MeshBuilder(C(128, 106, 66));
        b.AddSphere(new Vector3(-0.3f, 0.55f, 0.1f), 0.75f, 4, 2);
        b.Color = C(116, 98, 62);
        b.AddSphere(new Vector3(0.4f, 0.5f, -0.2f), 0.65f, 4, 2);
        return Finish(b, "dry shrub (far)");
    });

    static Mesh RockLow(Mesh full, string name)
    {
        // the full rock's outline from its bounds: a squat five-sided stump with a flat top
        var size = full.Bounds.Size;
        // The colour comes from the first vertex, or white if the mesh has no colours.
        var b = new MeshBuilder(full.Colors.Length > 0 ? (Color)full.Colors[0] : Color.White);
        // The stump is one unit high and one unit wide at its foot, so scaling by the bounds and
        // then moving to their centre fits it to the full rock. The other order would scale the
        // centre as well.
        b.Transform = Matrix4x4.CreateScale(size.X, size.Y, size.Z) * Matrix4x4.CreateTranslation(full.Bounds.Center);
        b.AddFrustum(Vector3.Zero, 0.5f, 0.28f, 1f, 5, false);
        b.AddDisc(new Vector3(0, 0.5f, 0), 0.28f, 5, true);
        return Finish(b, name);
    }

    /// <summary>
    /// Reading a far rock also builds its full rock. The dependency must stay one-way, since a Lazy
    /// that reads itself while being built throws.
    /// </summary>
    public static readonly Lazy<Mesh> SandRockLow = new(() => RockLow(SandRock.Value, "sand rock (far)"));
    public static readonly Lazy<Mesh> GreyRockLow = new(() => RockLow(GreyRock.Value, "grey rock (far)"));
    public static readonly Lazy<Mesh> MossRockLow = new(() => RockLow(MossRock.Value, "moss rock (far)"));

    public static readonly Lazy<Mesh> BonesLow = new(() =>
    {
        var b = new MeshBuilder(C(232, 224, 200));
        b.Transform = Along(new Vector3(-2.2f, 0.5f, 0), new Vector3(2.2f, 0.5f, 0));
        // One three-sided tube covers spine and ribs, narrowing from 0.9 at the tail to 0.5
        // towards the skull.
        b.AddFrustum(Vector3.Zero, 0.9f, 0.5f, 4.4f, 3, false);
        b.Transform = Matrix4x4.Identity;
        b.AddSphere(new Vector3(2.8f, 0.45f, 0), 0.5f, 4, 2);
        return Finish(b, "bones (far)");
    });

    static Mesh BroadleafLow(Color leaves, Color leaves2)
    {
        var b = new MeshBuilder(C(92, 66, 44));
        b.AddFrustum(new Vector3(0, 2.5f, 0), 0.45f, 0.3f, 5f, 3, false);
        b.Color = leaves;
        b.AddSphere(new Vector3(-0.4f, 6.4f, 0.2f), 2.9f, 5, 2);
        b.Color = leaves2;
        b.AddSphere(new Vector3(0.6f, 7.6f, -0.3f), 2.2f, 4, 2);
        return Finish(b, "broadleaf (far)");
    }

    /// <summary>
    /// The colour pairs repeat those of the full trees and must be changed together with them, or a
    /// tree changes colour with distance.
    /// </summary>
    public static readonly Lazy<Mesh> OrangeTreeLow = new(() => BroadleafLow(C(226, 120, 30), C(240, 170, 40)));
    public static readonly Lazy<Mesh> RedTreeLow = new(() => BroadleafLow(C(180, 40, 30), C(210, 80, 40)));
    public static readonly Lazy<Mesh> YellowTreeLow = new(() => BroadleafLow(C(222, 180, 50), C(200, 140, 40)));

    public static readonly Lazy<Mesh> LogLow = new(() =>
    {
        var b = new MeshBuilder(C(104, 76, 52));
        b.Transform = Along(new Vector3(-3f, 0.45f, 0), new Vector3(3f, 0.45f, 0));
        b.AddCylinder(Vector3.Zero, 0.45f, 6f, 4, false);
        return Finish(b, "log (far)");
    });

    public static readonly Lazy<Mesh> ConiferLow = new(() =>
    {
        var b = new MeshBuilder(C(84, 60, 44));
        b.AddFrustum(new Vector3(0, 1.5f, 0), 0.4f, 0.25f, 3f, 3, false);
        b.Color = C(38, 84, 48);
        // Two overlapping cones replace the four tiers, with the darker one below as in the full
        // tree.
        b.AddCone(new Vector3(0, 5.4f, 0), 3.1f, 6.4f, 5, false);
        b.Color = C(50, 98, 56);
        b.AddCone(new Vector3(0, 9.6f, 0), 1.9f, 4.8f, 5, false);
        return Finish(b, "conifer (far)");
    });

    public static readonly Lazy<Mesh> FernLow = new(() =>
    {
        var leaf = new Sculpt();
        for (int i = 0; i < 4; i++)
        {
            // The 0.3 offset turns the four leaves to 27, 117, 207 and 297 degrees, off the X and
            // Z axes. Each is a little wider than in the full fern, to make up for the smaller
            // number.
            float a = (i + 0.3f) / 4f * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            leaf.Fin(new Vector3(0, 0.1f, 0), dir * 1.3f + new Vector3(0, 0.5f, 0), Vector3.Normalize(new Vector3(-dir.Z, 0.3f, dir.X)), 0.3f, C(70, 130, 60), 2);
        }
        return leaf.ToMesh("fern (far)");
    });

    public static readonly Lazy<Mesh> PalmLow = new(() => PalmTree(coarse: true));

    public static readonly Lazy<Mesh> GrassLow = new(() =>
    {
        var tuft = new Sculpt();
        for (int i = 0; i < 3; i++)
        {
            float a = (i + 0.5f) / 3f * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.3f;
            // Three blades at 60, 180 and 300 degrees, widened from 0.12 to 0.16 to make up for
            // the two left out.
            tuft.Fin(dir, dir * 2.2f + new Vector3(0, 0.9f, 0), Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X)), 0.16f, C(150, 150, 70), 2);
        }
        return tuft.ToMesh("grass (far)");
    });

    /// <summary>The hunter's hide: a platform on four posts with a rail and a ladder, 6 units up.</summary>
    public static Mesh Hide(float height)
    {
        // Height is the top surface of the floor: the slab is 0.3 thick and centred 0.15 below it.
        // Posts, rails and ladder all follow from it.
        var b = new MeshBuilder(C(120, 90, 60));
        foreach (var (x, z) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f) })
            b.AddBox(new Vector3(x, height * 0.5f, z), new Vector3(0.35f, height, 0.35f));
        b.Color = C(140, 106, 70);
        b.AddBox(new Vector3(0, height - 0.15f, 0), new Vector3(4.8f, 0.3f, 4.8f));
        b.Color = C(110, 82, 54);
        b.AddBox(new Vector3(0, height + 0.65f, 2.35f), new Vector3(4.8f, 0.12f, 0.12f));
        b.AddBox(new Vector3(-2.35f, height + 0.6f, 0), new Vector3(0.12f, 0.12f, 4.8f));
        b.AddBox(new Vector3(2.35f, height + 0.6f, 0), new Vector3(0.12f, 0.12f, 4.8f));
        // Eight rungs spread evenly; at height 6 they run from 0.4 to 5.65 in steps of 0.75. The
        // ladder is on the -Z side, which has no rail. PlayerPlaces positions its climbing zone
        // with its own numbers, so moving the rungs does not move that zone.
        for (int i = 0; i < 8; i++) b.AddBox(new Vector3(0, 0.4f + i * height / 8f, -2.7f), new Vector3(1.2f, 0.1f, 0.1f));
        b.AddBox(new Vector3(-0.6f, height * 0.5f, -2.7f), new Vector3(0.1f, height, 0.1f));
        b.AddBox(new Vector3(0.6f, height * 0.5f, -2.7f), new Vector3(0.1f, height, 0.1f));
        // corner posts rise to the rail only, so nothing blocks the view over the ground
        foreach (var (x, z) in new[] { (-2.35f, 2.35f), (2.35f, 2.35f), (-2.35f, -2.35f), (2.35f, -2.35f) })
            b.AddBox(new Vector3(x, height + 0.35f, z), new Vector3(0.15f, 0.7f, 0.15f));
        return Finish(b, "hide");
    }
}
