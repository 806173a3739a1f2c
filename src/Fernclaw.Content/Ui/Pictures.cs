/*
 * Paints the menus' small pictures in code and hands them out as shared sprites. A drawing starts
 * from a transparent Canvas or a shaded Face, is layered with Rect, Disc and Ring, where the later
 * shape covers the earlier, and ends in S, which makes the sprite. The fixed pictures sit in Lazy
 * fields, so each is drawn on first read and the same sprite is returned from then on. Species
 * badges are drawn on demand and kept in a dictionary by species and skin. A larger y is higher in
 * the picture.
 */
using System.Collections.Concurrent;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Ui;

/// <summary>Pictures the menus need, drawn once in code: button faces, badges, icons.</summary>
public static class Pictures
{
    /// <summary>
    /// Side of each picture in pixels. The shapes below are placed by hand for 64, so changing it
    /// moves the faces' edges but does not scale the drawings on them.
    /// </summary>
    const int N = 64;

    static Texture2D Canvas(string name)
    {
        var t = new Texture2D(N, N, name) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        t.Fill(new Color32(0, 0, 0, 0));
        return t;
    }

    /// <summary>
    /// Channels must lie in 0..1; the cast drops the fraction, so 0.5 gives 127.
    /// </summary>
    static Color32 C(float r, float g, float b, float a = 1) => new((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), (byte)(a * 255));

    /// <summary>Rounded rectangle face with a lighter top edge, the base of every button picture.</summary>
    static Texture2D Face(string name, Color32 fill, Color32 rim, int radius = 10)
    {
        var t = Canvas(name);
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // Measured from the pixel's centre, so columns 0 and 63 are both 31.5 from the
                // middle and the face comes out symmetrical.
                float d = RoundedDistance(x + 0.5f, y + 0.5f, radius);
                if (d > 0.5f) { t.SetPixel(x, y, new Color32(0, 0, 0, 0)); continue; }
                // The distance is negative inside, so the rim is the outermost band, about three
                // pixels deep.
                bool edge = d > -3f;
                // Runs from 0.85 in the bottom row to just under 1 in the top one, so even the
                // white face goes from 216 to 254. Alpha is left unshaded.
                float shade = 0.85f + 0.15f * y / N;
                var c = edge ? rim : fill;
                t.SetPixel(x, y, new Color32((byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade), c.A));
            }
        return t;
    }

    /// <summary>
    /// Signed distance to the outline of a rounded square filling the canvas: negative inside, zero
    /// on the edge, positive outside. With r = 10 the centre gives -32, while the middle of the
    /// corner pixel (0.5, 0.5) lies 9.5 past the corner's centre on both axes and gives about 3.4,
    /// so Face leaves it transparent.
    /// </summary>
    static float RoundedDistance(float x, float y, float r)
    {
        float half = N / 2f;
        float qx = MathF.Abs(x - half) - (half - r);
        float qy = MathF.Abs(y - half) - (half - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static void Disc(Texture2D t, float cx, float cy, float r, Color32 c)
    {
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// The upper bounds are exclusive and the box is clipped to the canvas; an empty or reversed
    /// range draws nothing.
    /// </summary>
    static void Rect(Texture2D t, int x0, int y0, int x1, int y1, Color32 c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(N, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(N, x1); x++) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// Both radii are inclusive. With upperOnly, only rows from cy upward are painted, which turns
    /// the ring into an arch.
    /// </summary>
    static void Ring(Texture2D t, float cx, float cy, float r0, float r1, Color32 c, bool upperOnly = false)
    {
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d >= r0 && d <= r1 && (!upperOnly || y >= cy)) t.SetPixel(x, y, c);
            }
    }

    /// <summary>
    /// Call it only after the last pixel is drawn; the sprite takes the texture's name.
    /// </summary>
    static Sprite S(Texture2D t)
    {
        t.Apply();
        return new Sprite(t, t.Name);
    }

    public static Sprite White => white.Value;
    static readonly Lazy<Sprite> white = new(static () => S(Face("white", C(1, 1, 1), C(1, 1, 1), 8)));

    /// <summary>A locked stage's face; its <see cref="PadlockBadge"/> is drawn over the card's labels.</summary>
    public static Sprite StageLocked => stageLocked.Value;
    static readonly Lazy<Sprite> stageLocked = new(static () => Make(() => Face("stage-locked", C(0.25f, 0.27f, 0.27f), C(0.4f, 0.42f, 0.42f))));

    /// <summary>A light padlock with a dark edge, readable over any card.</summary>
    public static Sprite PadlockBadge => padlockBadge.Value;
    /// <summary>
    /// Each light part lies over a larger dark one: the body is inset by 3 pixels and the shackle
    /// by 2.5 on either side, which leaves the dark edge. The shackle's arch starts at row 38,
    /// directly above the body's last row, 37.
    /// </summary>
    static readonly Lazy<Sprite> padlockBadge = new(static () => Make(() =>
    {
        var t = Canvas("padlock");
        var edge = C(0.08f, 0.09f, 0.09f, 0.95f);
        Rect(t, 12, 6, 52, 38, edge);
        Ring(t, 32, 38, 8, 17, edge, upperOnly: true);
        Rect(t, 15, 9, 49, 35, C(0.96f, 0.82f, 0.36f));
        Ring(t, 32, 38, 10.5f, 14.5f, C(0.85f, 0.86f, 0.88f), upperOnly: true);
        Rect(t, 30, 15, 34, 26, edge);
        Disc(t, 32, 26, 3.5f, edge);
        return t;
    }));

    /// <summary>A won stage's face; its <see cref="WonBadge"/> sits where a locked one's padlock would.</summary>
    public static Sprite StageWon => stageWon.Value;
    static readonly Lazy<Sprite> stageWon = new(static () => Make(() => Face("stage-won", C(0.2f, 0.5f, 0.26f), C(0.45f, 0.8f, 0.45f))));

    /// <summary>A white tick on a green disc with a dark edge, the won stage's counterpart of the padlock.</summary>
    public static Sprite WonBadge => wonBadge.Value;
    static readonly Lazy<Sprite> wonBadge = new(static () => Make(() =>
    {
        var t = Canvas("won-badge");
        Disc(t, 32, 32, 22, C(0.08f, 0.09f, 0.09f, 0.95f));
        Disc(t, 32, 32, 19, C(0.24f, 0.68f, 0.32f));
        var white = C(1f, 1f, 1f);
        // The tick is a trail of 5 by 5 squares: the short stroke falls from (19, 33) to (26, 26),
        // and the long one rises from that same square to (40, 40).
        for (int i = 0; i < 8; i++) Rect(t, 19 + i, 33 - i, 24 + i, 38 - i, white);
        for (int i = 0; i < 15; i++) Rect(t, 26 + i, 26 + i, 31 + i, 31 + i, white);
        return t;
    }));

    public static Sprite StageCurrent => stageCurrent.Value;
    static readonly Lazy<Sprite> stageCurrent = new(static () => Make(() => Face("stage-current", C(0.93f, 0.55f, 0.15f), C(1f, 0.85f, 0.45f))));

    /// <summary>A locked gun's face; its <see cref="PadlockBadge"/> is drawn over the card's corner.</summary>
    public static Sprite GunLocked => gunLocked.Value;
    static readonly Lazy<Sprite> gunLocked = new(static () => Make(() => Face("gun-locked", C(0.22f, 0.24f, 0.24f), C(0.38f, 0.4f, 0.4f))));

    public static Sprite GunOwned => gunOwned.Value;
    static readonly Lazy<Sprite> gunOwned = new(static () => Make(() => Face("gun-owned", C(0.17f, 0.38f, 0.22f), C(0.4f, 0.75f, 0.45f))));

    public static Sprite QualityNormal => qualityNormal.Value;
    static readonly Lazy<Sprite> qualityNormal = new(static () => Make(() => Face("quality", C(0.2f, 0.26f, 0.22f), C(0.35f, 0.42f, 0.37f))));

    public static Sprite QualitySelected => qualitySelected.Value;
    static readonly Lazy<Sprite> qualitySelected = new(static () => Make(() => Face("quality-selected", C(0.93f, 0.55f, 0.15f), C(1f, 0.85f, 0.45f))));

    public static Sprite DayNormal => dayNormal.Value;
    static readonly Lazy<Sprite> dayNormal = new(static () => Make(() => Face("day", C(0.16f, 0.24f, 0.19f), C(0.3f, 0.4f, 0.33f))));

    public static Sprite DayCurrent => dayCurrent.Value;
    static readonly Lazy<Sprite> dayCurrent = new(static () => Make(() => Face("day-current", C(0.2f, 0.5f, 0.26f), C(0.98f, 0.8f, 0.25f))));

    public static Sprite RewardAvailable => rewardOn.Value;
    static readonly Lazy<Sprite> rewardOn = new(static () => Make(() =>
    {
        var t = Face("gift-on", C(0.85f, 0.25f, 0.2f), C(1f, 0.7f, 0.3f));
        Rect(t, 16, 14, 48, 40, C(1f, 0.85f, 0.3f));
        Rect(t, 29, 14, 35, 46, C(0.85f, 0.25f, 0.2f));
        // Drawn last, the lid covers the ribbon in rows 38 to 43 and leaves its top two rows
        // showing as a knot.
        Rect(t, 14, 38, 50, 44, C(1f, 0.85f, 0.3f));
        return t;
    }));

    public static Sprite RewardNotAvailable => rewardOff.Value;
    /// <summary>
    /// Same shapes as the available gift, in greys; move both together or the picture jumps when
    /// the state changes.
    /// </summary>
    static readonly Lazy<Sprite> rewardOff = new(static () => Make(() =>
    {
        var t = Face("gift-off", C(0.3f, 0.3f, 0.3f), C(0.45f, 0.45f, 0.45f));
        Rect(t, 16, 14, 48, 40, C(0.5f, 0.5f, 0.5f));
        Rect(t, 29, 14, 35, 46, C(0.3f, 0.3f, 0.3f));
        Rect(t, 14, 38, 50, 44, C(0.5f, 0.5f, 0.5f));
        return t;
    }));

    public static Sprite CoinIcon => coin.Value;
    static readonly Lazy<Sprite> coin = new(static () => Make(() =>
    {
        var t = Canvas("coin");
        Disc(t, 32, 32, 28, C(0.75f, 0.5f, 0.1f));
        Disc(t, 32, 32, 23, C(0.98f, 0.75f, 0.22f));
        Rect(t, 28, 18, 36, 46, C(0.8f, 0.55f, 0.12f));
        return t;
    }));

    public static Sprite GoldIcon => gold.Value;
    static readonly Lazy<Sprite> gold = new(static () => Make(() =>
    {
        var t = Canvas("gold");
        for (int y = 10; y < 50; y++)
        {
            // Half the row's width, multiplied before the integer division so it shrinks
            // gradually: 26 at row 10, 1 at row 48 and 0 at row 49, which draws nothing.
            int half = (50 - y) * 26 / 40;
            Rect(t, 32 - half, y, 32 + half, y + 1, C(1f, 0.88f, 0.35f));
        }
        Rect(t, 8, 8, 56, 16, C(0.85f, 0.65f, 0.15f));
        return t;
    }));

    static Sprite Make(Func<Texture2D> draw) => S(draw());

    /// <summary>The hunter's emblem: a scope reticle.</summary>
    public static Sprite Crosshair => crosshair.Value;
    /// <summary>
    /// The four bars cross the ring and stop short of the middle, leaving a gap from 26 to 37
    /// around the red dot.
    /// </summary>
    static readonly Lazy<Sprite> crosshair = new(static () => Make(() =>
    {
        var t = Canvas("crosshair");
        Disc(t, 32, 32, 30, C(0.1f, 0.16f, 0.12f));
        Ring(t, 32, 32, 20, 24, C(0.93f, 0.55f, 0.15f));
        Rect(t, 30, 6, 34, 26, C(0.93f, 0.55f, 0.15f));
        Rect(t, 30, 38, 34, 58, C(0.93f, 0.55f, 0.15f));
        Rect(t, 6, 30, 26, 34, C(0.93f, 0.55f, 0.15f));
        Rect(t, 38, 30, 58, 34, C(0.93f, 0.55f, 0.15f));
        Disc(t, 32, 32, 2, C(0.9f, 0.15f, 0.1f));
        return t;
    }));

    static readonly ConcurrentDictionary<(EnemyName, EnemyColor), Sprite> speciesIcons = new();

    /// <summary>
    /// A stand-in picture of a species in a skin: a badge in the skin's colours with a pattern per
    /// species, so that each stage's card can be told apart until rendered portraits exist.
    /// </summary>
    public static Sprite SpeciesIcon(EnemyName species, EnemyColor skin)
    {
        if (speciesIcons.TryGetValue((species, skin), out var s)) return s;
        // Any skin other than A and B gets the blue-grey pair.
        var (body, mark) = SkinColours(skin);
        var t = Canvas($"icon-{species}-{skin}");
        Disc(t, 32, 32, 30, C(0.1f, 0.12f, 0.1f));
        Disc(t, 32, 32, 27, body);
        int k = (int)species;
        // Stripes, spots or a crest by species number: a different mark for each of the fourteen.
        for (int i = 0; i < 1 + k % 4; i++) Rect(t, 14 + i * 10, 18, 18 + i * 10, 46, mark);
        // Number 13 gets two stripes, a spot of radius 6 and the ring. Stripes and spot repeat
        // every 12 numbers and the ring only separates those below 8, so number 20 would look like
        // number 8.
        if (k >= 4) Disc(t, 44, 44, 4 + k % 3 * 2, mark);
        if (k >= 8) Ring(t, 32, 32, 22, 25, mark);
        s = S(t);
        // Two threads may both draw a missing icon; GetOrAdd keeps one sprite and returns it to
        // both.
        return speciesIcons.GetOrAdd((species, skin), s);
    }

    /// <summary>Base and pattern colour of a skin; the same colours the species models use.</summary>
    public static (Color32 Body, Color32 Mark) SkinColours(EnemyColor skin) => skin switch
    {
        EnemyColor.A => (C(0.55f, 0.62f, 0.35f), C(0.3f, 0.36f, 0.18f)),
        EnemyColor.B => (C(0.72f, 0.52f, 0.32f), C(0.42f, 0.26f, 0.14f)),
        _ => (C(0.42f, 0.48f, 0.62f), C(0.9f, 0.86f, 0.7f)),
    };
}
