using System.Collections.Concurrent;
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Ui;

/// <summary>
/// Pictures rendered from the game's own models on the CPU, once: species portraits per skin for
/// the stage cards, the briefing and the gallery, and gun pictures for the shop. A small z-buffered
/// triangle filler, drawn at twice the size and averaged down so edges stay smooth.
/// </summary>
/// <remarks>
/// A portrait shows the animal from three-quarter front, lit by a warm key light from the upper
/// left and a cool rim light from behind that picks out its outline against the dark disc, with a
/// dark outline around the silhouette. It is framed on the head, neck, body and legs, so a long
/// tail or wide wings run out of the circle rather than shrinking the animal to a speck.
/// </remarks>
public static class Portraits
{
    static readonly ConcurrentDictionary<(EnemyName, EnemyColor), Sprite> species = new();
    static readonly ConcurrentDictionary<int, Sprite> guns = new();

    /// <summary>Side of a species portrait, pixels.</summary>
    public const int PortraitSize = 128;

    /// <summary>Portrait of a species in a skin, or the stand-in badge when the model cannot be built.</summary>
    public static Sprite Species(World world, EnemyName name, EnemyColor skin)
    {
        if (species.TryGetValue((name, skin), out var s)) return s;
        var assets = Content.Species.SpeciesTemplates.AssetsFor(world, name.ToString());
        if (assets is null) return Pictures.SpeciesIcon(name, skin);
        return species.GetOrAdd((name, skin), Portrait(assets, name, skin));
    }

    /// <summary>
    /// Makes the portraits in <paramref name="wanted"/> that are not made yet, side by side on the
    /// thread pool; the models come from <paramref name="world"/> first, on the calling thread.
    /// </summary>
    public static void MakeSpecies(World world, IEnumerable<(EnemyName Name, EnemyColor Skin)> wanted)
    {
        var jobs = new List<(EnemyName Name, EnemyColor Skin, Content.Species.SpeciesTemplates.SpeciesAssets Assets)>();
        foreach (var (name, skin) in wanted.Distinct())
            if (!species.ContainsKey((name, skin)) && Content.Species.SpeciesTemplates.AssetsFor(world, name.ToString()) is { } assets)
                jobs.Add((name, skin, assets));
        Parallel.ForEach(jobs, static j => species.TryAdd((j.Name, j.Skin), Portrait(j.Assets, j.Name, j.Skin)));
    }

    static Sprite Portrait(Content.Species.SpeciesTemplates.SpeciesAssets assets, EnemyName name, EnemyColor skin)
    {
        var t = RenderSpecies(assets, skin, PortraitSize, $"portrait-{name}-{skin}");
        return new Sprite(t, t.Name);
    }

    /// <summary>A side picture of catalogue gun <paramref name="index"/>, muzzle to the right.</summary>
    public static Sprite Gun(int index) => guns.TryGetValue(index, out var s) ? s : guns.GetOrAdd(index, GunPicture(index));

    /// <summary>Makes the pictures of every catalogue gun not made yet, side by side on the thread pool (after waiting for those <see cref="PrepareGuns"/> started).</summary>
    public static void MakeGuns(int count)
    {
        Task? making;
        lock (gunsGate) making = gunsMaking;
        making?.Wait();
        MakeGunsNow(count);
    }

    static void MakeGunsNow(int count) =>
        Parallel.For(0, count, static i => { if (!guns.ContainsKey(i)) guns.TryAdd(i, GunPicture(i)); });

    static readonly object gunsGate = new();
    static Task? gunsMaking;

    /// <summary>Starts making every catalogue gun's picture in the background (once per process), so the menu's <see cref="MakeGuns"/> finds them made.</summary>
    public static void PrepareGuns(int count)
    {
        lock (gunsGate) gunsMaking ??= Task.Run(() => MakeGunsNow(count));
    }

    static Sprite GunPicture(int index)
    {
        var mesh = Guns.GunModels.MeshFor(index);
        var view = new View(Yaw: 0, Pitch: 0, Lit: false, Outline: false, Circle: false, Fill: 0.92f);
        var t = Render([new Piece(mesh, Matrix4x4.Identity, null, Color.White, true)], 96, $"gun-picture-{index}", new Color(0, 0, 0, 0), view);
        return new Sprite(t, t.Name);
    }

    /// <summary>One mesh placed in model space; <see cref="Frames"/> says whether it counts for the framing.</summary>
    readonly record struct Piece(Mesh Mesh, Matrix4x4 Place, Texture2D? Tex, Color Tint, bool Frames);

    /// <summary>How a picture is seen: turn about the up axis and tilt (degrees), lights, outline, round frame, share of the picture filled.</summary>
    readonly record struct View(float Yaw, float Pitch, bool Lit, bool Outline, bool Circle, float Fill);

    /// <summary>The species in its rest pose, from its bones (parts placed by their parents' offsets).</summary>
    internal static Texture2D RenderSpecies(Content.Species.SpeciesTemplates.SpeciesAssets assets, EnemyColor skin, int size, string name)
    {
        var tex = assets.Skins[(int)skin];
        var offsets = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        var pieces = new List<Piece>();
        var feathers = assets.Feathers?.Color ?? Color.White;
        foreach (var part in assets.Parts)
        {
            var at = part.LocalPosition + (part.Parent is not null && offsets.TryGetValue(part.Parent, out var p) ? p : Vector3.Zero);
            offsets[part.Name] = at;
            bool frames = part.Name is not (Content.Species.SpeciesModel.TailBone or Content.Species.SpeciesModel.TailTipBone
                or Content.Species.SpeciesModel.WingL or Content.Species.SpeciesModel.WingR);
            pieces.Add(new Piece(part.Mesh, Matrix4x4.CreateTranslation(at), tex, part.Feathered ? feathers : Color.White, frames));
        }
        var (bodyColour, _) = Pictures.SkinColours(skin);
        var background = Color.Lerp(bodyColour, new Color(0.1f, 0.14f, 0.1f), 0.78f);
        // Flyers are seen a little from below, as the hunter sees them; walkers a little from above.
        var view = new View(Yaw: 50, Pitch: assets.Shape.Flyer ? -14 : 16, Lit: true, Outline: true, Circle: true, Fill: 0.92f);
        return Render(pieces, size, name, background, view);
    }

    static Texture2D Render(List<Piece> pieces, int size, string name, Color background, View view)
    {
        const int Over = 2; // drawn at twice the size, then each 2×2 block averaged
        int big = size * Over;
        var colour = new Color[big * big];
        var depth = new float[big * big];
        var covered = new bool[big * big];
        Array.Fill(depth, float.MaxValue);

        // Model space → view space: turn the model about its up axis (its head towards the viewer),
        // then tilt it; the viewer looks along -Z, +X right, +Y up.
        var turn = Matrix4x4.CreateRotationY(-view.Yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationX(view.Pitch * MathF.PI / 180f);
        // Side on: model +Z (muzzle, head) to the right.
        var side = Matrix4x4.CreateRotationY(MathF.PI / 2);
        var toView = side * turn;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var allMin = new Vector3(float.MaxValue);
        var allMax = new Vector3(float.MinValue);
        foreach (var p in pieces)
            foreach (var v in p.Mesh.Positions)
            {
                var w = Vector3.Transform(v, p.Place * toView);
                allMin = Vector3.Min(allMin, w);
                allMax = Vector3.Max(allMax, w);
                if (!p.Frames) continue;
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        if (min.X > max.X) { min = allMin; max = allMax; }
        var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        if (min.X > max.X) return t;

        var centre = (min + max) / 2;
        // A round frame is filled when the farthest framed point touches its edge; a square one by the longer side.
        float reach = 0;
        if (view.Circle)
        {
            foreach (var p in pieces)
            {
                if (!p.Frames) continue;
                foreach (var v in p.Mesh.Positions)
                {
                    var w = Vector3.Transform(v, p.Place * toView);
                    reach = MathF.Max(reach, new Vector2(w.X - centre.X, w.Y - centre.Y).Length());
                }
            }
            reach *= 2;
        }
        else reach = MathF.Max(max.X - min.X, max.Y - min.Y);
        float scale = big * view.Fill / MathF.Max(reach, 1e-4f);
        float half = big / 2f;
        Vector3 Screen(Vector3 v) => new(half + (v.X - centre.X) * scale, half + (v.Y - centre.Y) * scale, -v.Z);

        // Lights in view space (towards the light).
        var key = Vector3.Normalize(new Vector3(-0.55f, 0.65f, 0.55f));
        var rim = Vector3.Normalize(new Vector3(0.7f, 0.45f, -0.55f));
        var keyColour = new Color(1f, 0.95f, 0.85f);
        var rimColour = new Color(0.75f, 0.9f, 1f);

        foreach (var piece in pieces)
        {
            var place = piece.Place * toView;
            var pos = piece.Mesh.Positions;
            var idx = piece.Mesh.Indices;
            var uv = piece.Mesh.Uvs;
            var col = piece.Mesh.Colors;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                var va = Vector3.Transform(pos[a], place);
                var vb = Vector3.Transform(pos[b], place);
                var vc = Vector3.Transform(pos[c], place);
                var n = Vector3.Cross(vb - va, vc - va);
                if (n.LengthSquared() < 1e-14f) continue;
                n = Vector3.Normalize(n);
                if (n.Z < 0) n = -n; // either winding: the face seen is the one facing the viewer
                Color baseColour = piece.Tint;
                if (col.Length > a) baseColour *= (Color)col[a];
                Color shaded;
                if (view.Lit)
                {
                    float diffuse = 0.38f + 0.8f * MathF.Max(0, Vector3.Dot(n, key));
                    float edge = MathF.Pow(1 - n.Z, 2f);
                    float back = 0.8f * edge * (0.3f + MathF.Max(0, Vector3.Dot(n, rim)));
                    shaded = new Color(baseColour.R * keyColour.R * diffuse + rimColour.R * back,
                        baseColour.G * keyColour.G * diffuse + rimColour.G * back,
                        baseColour.B * keyColour.B * diffuse + rimColour.B * back, 1);
                }
                else
                {
                    float s = 0.65f + 0.6f * MathF.Abs(Vector3.Dot(n, Vector3.Normalize(new Vector3(0.3f, 0.7f, 0.6f))));
                    shaded = baseColour * s;
                }
                var tri = new Tri(Screen(va), Screen(vb), Screen(vc),
                    uv.Length > c && piece.Tex is not null ? (uv[a], uv[b], uv[c]) : null);
                Fill(big, colour, depth, covered, tri, shaded, piece.Tex);
            }
        }

        var outlineColour = new Color(0.03f, 0.04f, 0.03f, 1f);
        var clear = new Color(0, 0, 0, 0);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Average the 2×2 block; outside the disc is clear, the disc's background is a soft gradient.
                float r = 0, g = 0, bl = 0, al = 0;
                for (int sy = 0; sy < Over; sy++)
                    for (int sx = 0; sx < Over; sx++)
                    {
                        int px = x * Over + sx, py = y * Over + sy;
                        float dx = px + 0.5f - half, dy = py + 0.5f - half;
                        float d = MathF.Sqrt(dx * dx + dy * dy) / half;
                        Color c;
                        if (view.Circle && d > 0.985f) c = clear;
                        else if (covered[py * big + px]) c = colour[py * big + px];
                        else if (view.Outline && NearCovered(covered, big, px, py)) c = outlineColour;
                        else if (view.Circle)
                        {
                            // Lighter behind the animal, darker at the rim, and a thin light ring.
                            c = Color.Lerp(background * 1.35f, background * 0.7f, Math.Clamp(d, 0, 1));
                            c.A = 1;
                            if (d > 0.93f) c = Color.Lerp(c, new Color(0.85f, 0.8f, 0.6f, 1), 0.55f);
                        }
                        else c = background;
                        r += c.R * c.A; g += c.G * c.A; bl += c.B * c.A; al += c.A;
                    }
                const float k = 1f / (Over * Over);
                var o = al > 0 ? new Color(Math.Min(1, r / al), Math.Min(1, g / al), Math.Min(1, bl / al), al * k) : clear;
                t.SetPixel(x, y, o);
            }
        t.Apply();
        return t;
    }

    /// <summary>A pixel two (oversampled) pixels or less from the drawn animal: its outline.</summary>
    static bool NearCovered(bool[] covered, int size, int x, int y)
    {
        for (int oy = -3; oy <= 3; oy++)
            for (int ox = -3; ox <= 3; ox++)
            {
                if (ox * ox + oy * oy > 9) continue;
                int qx = x + ox, qy = y + oy;
                if (qx < 0 || qy < 0 || qx >= size || qy >= size) continue;
                if (covered[qy * size + qx]) return true;
            }
        return false;
    }

    static float Frac(float x) => x - MathF.Floor(x);

    readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C, (Vector2 A, Vector2 B, Vector2 C)? Uv);

    static void Fill(int size, Color[] target, float[] depth, bool[] covered, Tri tri, Color shade, Texture2D? tex)
    {
        var (a, b, c) = (tri.A, tri.B, tri.C);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int k = y * size + x;
                if (z >= depth[k]) continue;
                depth[k] = z;
                covered[k] = true;
                var colour = shade;
                if (tex is not null && tri.Uv is { } uv)
                {
                    var m = uv.A * w0 + uv.B * w1 + uv.C * w2;
                    colour *= (Color)tex.GetPixel((int)(Frac(m.X) * tex.Width), (int)(Frac(m.Y) * tex.Height));
                }
                colour.A = 1;
                target[k] = colour;
            }
    }
}
