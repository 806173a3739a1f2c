using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content;

/// <summary>The cross-promotion catalogue (content/crosspromo.json), checked when it loads, with each game's picture drawn in code.</summary>
public static partial class CrossPromo
{
    public const string File = "content/crosspromo.json";

    /// <summary>The world's catalogue, read and drawn once: the MORE GAMES panel and the full-screen promotion share it.</summary>
    public static CrossPromotionDataBase Of(World world) => world.Services.GetOrAdd(Load);

    /// <summary>The shipped catalogue, read and drawn afresh.</summary>
    public static CrossPromotionDataBase Load()
    {
        var db = Parse(File, Catalogues.Read(File));
        db.Selected = Ui.SocialPictures.PageMark(true);
        db.Unselected = Ui.SocialPictures.PageMark(false);
        return db;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(?:\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial System.Text.RegularExpressions.Regex PackageId();

    static readonly string[] Motifs = ["waves", "peaks", "stars", "rings", "dunes"];

    /// <summary>
    /// Reads the catalogue. A store address that is not a web address, or a package whose store
    /// page the game would not open, stops with the file, the record and the field.
    /// </summary>
    /// <param name="pictures">Draw each game's picture (false only checks the file).</param>
    public static CrossPromotionDataBase Parse(string file, string json, bool pictures = true)
    {
        var specs = new List<(AppDetail App, PictureSpec Picture)>();
        var db = Read(file, json, specs);
        // Each picture is its own texture: they are drawn side by side, which keeps the start-up short.
        if (pictures) Parallel.ForEach(specs, s => s.App.AdImag = GamePicture(s.App.AppName, s.Picture.Motif, s.Picture.Back, s.Picture.Fore));
        return db;
    }

    static CrossPromotionDataBase Read(string file, string json, List<(AppDetail, PictureSpec)> specs) => CatalogueRecord.ReadObject(file, json, top =>
    {
        var db = new CrossPromotionDataBase
        {
            Name = "cross-promotion",
            currentAppPackageName = top.String("currentAppPackageName"),
            ChildApp = top.Bool("childApp"),
            StoreAddress = top.String("storeAddress"),
        };
        if (!Uri.TryCreate(db.StoreAddress, UriKind.Absolute, out var store) || store.Scheme is not ("http" or "https")
            || !AddressPolicy.TryAccept(db.StoreAddress, out _, out _))
            throw top.Fail("storeAddress", $"\"{db.StoreAddress}\" is not a web address (http or https)");
        db.AppList = top.Records("apps", r =>
        {
            var app = new AppDetail { AppName = r.String("name"), AppPackage = r.String("package"), ChildApp = r.Bool("childApp") };
            if (!PackageId().IsMatch(app.AppPackage))
                throw r.Fail("package", $"\"{app.AppPackage}\" is not a package id (dot-separated names of letters, digits and '_')");
            string page = CrossPromotionDataBase.AppDetailsAddress(db.StoreAddress, app.AppPackage);
            if (!AddressPolicy.TryAccept(page, out var opened, out var why) || opened != page)
                throw r.Fail("package", $"\"{app.AppPackage}\" gives a store page the game would not open ({(why.Length > 0 ? why : "the address changes when it is opened")})");
            specs.Add((app, r.Picture("picture")));
            return app;
        });
        return db;
    });

    readonly record struct PictureSpec(string Motif, Color Back, Color Fore);

    static PictureSpec Picture(this CatalogueRecord r, string field)
    {
        var p = r.Object(field);
        string motif = p.String("motif");
        if (Array.IndexOf(Motifs, motif) < 0) throw r.Fail(field, $"motif \"{motif}\" is not one of {string.Join(", ", Motifs)}");
        var colours = p.Strings("colours");
        if (colours.Count != 2 || !Color.TryParseHtml(colours[0], out var back) || !Color.TryParseHtml(colours[1], out var fore))
            throw r.Fail(field, "\"colours\" must be two colours (\"#rrggbb\")");
        return new PictureSpec(motif, back, fore);
    }

    const int W = 480, H = 270;

    /// <summary>A card picture: a sky from the back colour, the motif in the front colour, a soft vignette.</summary>
    static Sprite GamePicture(string name, string motif, Color back, Color fore)
    {
        var t = new Texture2D(W, H, "crosspromo-" + name) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var top = Color.Lerp(back, Color.Black, 0.35f);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = x / (float)W, v = y / (float)H;
                var c = Color.Lerp(back, top, v);
                float k = Motif(motif, x, y, u, v);
                c = Color.Lerp(c, fore, k);
                float dx = u - 0.5f, dy = v - 0.5f;
                c = Color.Lerp(c, Color.Black, Math.Clamp((dx * dx + dy * dy) * 1.1f - 0.12f, 0, 0.5f));
                t.SetPixel(x, y, (Color32)c.WithAlpha(1));
            }
        t.Apply();
        return new Sprite(t, t.Name);
    }

    /// <summary>How much of the front colour a pixel takes, 0..1.</summary>
    static float Motif(string motif, int x, int y, float u, float v)
    {
        switch (motif)
        {
            case "waves":
                for (int i = 0; i < 4; i++)
                {
                    float line = 0.2f + i * 0.14f + 0.04f * MathF.Sin(u * 14 + i * 1.7f);
                    if (MathF.Abs(v - line) < 0.018f) return 1f - i * 0.18f;
                }
                return v < 0.18f ? 0.35f : 0;
            case "peaks":
            {
                float ridge = 0.55f - MathF.Abs(((u * 3.2f) % 1f) - 0.5f) * 0.7f + 0.05f * MathF.Sin(u * 23);
                float sunDx = u - 0.75f, sunDy = v - 0.78f;
                if (sunDx * sunDx * 3.2f + sunDy * sunDy < 0.008f) return 0.9f;
                return v < ridge ? (v > ridge - 0.06f ? 1f : 0.55f) : 0;
            }
            case "stars":
            {
                uint h = (uint)(x * 73856093 ^ y * 19349663);
                h ^= h >> 13;
                h *= 0x5bd1e995;
                if ((h & 255) < 3) return 1f;
                float fernX = u - 0.5f, fernY = v - 0.1f;
                float stem = MathF.Abs(fernX - 0.05f * MathF.Sin(fernY * 6));
                return fernY > 0 && fernY < 0.7f && (stem < 0.01f || (MathF.Abs(MathF.Sin(fernY * 40)) < 0.12f && stem < 0.18f * (0.75f - fernY))) ? 0.85f : 0;
            }
            case "rings":
            {
                float dx = (u - 0.5f) * 1.78f, dy = v - 0.5f, d = MathF.Sqrt(dx * dx + dy * dy);
                float ring = MathF.Abs(((d * 9f) % 1f) - 0.5f);
                return d < 0.45f && ring < 0.12f ? 1f - d : 0;
            }
            default: // dunes
            {
                float dune = 0.3f + 0.08f * MathF.Sin(u * 9 + 1) + 0.05f * MathF.Sin(u * 21);
                return v < dune ? 0.7f + 0.3f * (dune - v) : 0;
            }
        }
    }
}
