using System.Collections.Concurrent;
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Ui;

/// <summary>
/// Pictures rendered from the game's own models on the CPU, once: species portraits per skin for
/// the stage cards and gun pictures for the shop. A small z-buffered triangle filler, side view,
/// lit by one light from the upper front.
/// </summary>
public static class Portraits
{
    static readonly ConcurrentDictionary<(EnemyName, EnemyColor), Sprite> species = new();
    static readonly ConcurrentDictionary<int, Sprite> guns = new();

    /// <summary>Portrait of a species in a skin, or the stand-in badge when the model cannot be built.</summary>
    public static Sprite Species(World world, EnemyName name, EnemyColor skin)
    {
        if (species.TryGetValue((name, skin), out var s)) return s;
        var template = Content.Species.SpeciesTemplates.Get(world, name.ToString());
        var assets = Content.Species.SpeciesTemplates.AssetsFor(world, name.ToString());
        if (template is null || assets is null) return Pictures.SpeciesIcon(name, skin);
        var tex = assets.Skins[(int)skin];
        var parts = new List<(Mesh, Matrix4x4, Texture2D?, Color)>();
        var rootInverse = template.Transform.WorldToLocalMatrix;
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Mesh is { } m) parts.Add((m, r.Transform.LocalToWorldMatrix * rootInverse, r.Material?.MainTexture is null ? null : tex, r.Material?.Color ?? Color.White));
        var (body, _) = Pictures.SkinColours(skin);
        var t = Render(parts, 128, $"portrait-{name}-{skin}", Color.Lerp(body, new Color(0.1f, 0.14f, 0.1f), 0.75f));
        s = new Sprite(t, t.Name);
        return species.GetOrAdd((name, skin), s);
    }

    /// <summary>A side picture of catalogue gun <paramref name="index"/>, muzzle to the right.</summary>
    public static Sprite Gun(int index)
    {
        if (guns.TryGetValue(index, out var s)) return s;
        var mesh = Guns.GunModels.MeshFor(index);
        var t = Render([(mesh, Matrix4x4.Identity, null, Color.White)], 96, $"gun-picture-{index}", new Color(0, 0, 0, 0), circle: false);
        s = new Sprite(t, t.Name);
        return guns.GetOrAdd(index, s);
    }

    /// <summary>Draws the parts seen from the +X side (model +Z to the right, +Y up), fitted to the picture.</summary>
    static Texture2D Render(List<(Mesh Mesh, Matrix4x4 Place, Texture2D? Tex, Color Tint)> parts, int size, string name, Color background, bool circle = true)
    {
        var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp };
        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                bool inside = !circle || dx * dx + dy * dy <= (half - 1) * (half - 1);
                t.SetPixel(x, y, inside ? background : new Color32(0, 0, 0, 0));
            }

        // Fit the bounds of everything into the picture with a small margin.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
            foreach (var v in p.Mesh.Positions)
            {
                var w = Vector3.Transform(v, p.Place);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        if (min.X > max.X) return t;
        float span = MathF.Max(max.Z - min.Z, max.Y - min.Y);
        float scale = size * (circle ? 0.84f : 0.92f) / MathF.Max(span, 1e-4f);
        var centre = (min + max) / 2;
        var light = Vector3.Normalize(new Vector3(0.6f, 0.7f, 0.3f));

        foreach (var (mesh, place, tex, tint) in parts)
        {
            var pos = mesh.Positions;
            var idx = mesh.Indices;
            var uv = mesh.Uvs;
            var col = mesh.Colors;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                var wa = Vector3.Transform(pos[a], place);
                var wb = Vector3.Transform(pos[b], place);
                var wc = Vector3.Transform(pos[c], place);
                var n = Vector3.Cross(wb - wa, wc - wa);
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                float shade = 0.65f + 0.6f * MathF.Abs(Vector3.Dot(n, light));
                Color baseColor = tint;
                if (col.Length > a) baseColor = baseColor * (Color)col[a];
                if (tex is not null && uv.Length > a)
                {
                    var m = (uv[a] + uv[b] + uv[c]) / 3;
                    baseColor = baseColor * (Color)tex.GetPixel((int)(Frac(m.X) * tex.Width), (int)(Frac(m.Y) * tex.Height));
                }
                var final = new Color(MathF.Min(1, baseColor.R * shade), MathF.Min(1, baseColor.G * shade), MathF.Min(1, baseColor.B * shade), 1);
                Fill(t, depth, P(wa), P(wb), P(wc), final);
            }
        }
        t.Apply();
        return t;

        // Seen from +X: model Z runs right, Y up; depth is -X (nearer to the viewer is larger X).
        Vector3 P(Vector3 w) => new(half + (w.Z - centre.Z) * scale, half + (w.Y - centre.Y) * scale, -w.X);
    }

    static float Frac(float x) => x - MathF.Floor(x);

    static void Fill(Texture2D t, float[] depth, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        int size = t.Width;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        Color32 c32 = color;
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
                t.SetPixel(x, y, c32);
            }
    }
}
