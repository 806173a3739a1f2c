using System.Numerics;
using Fernclaw.Content.Species;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;
using Fernclaw.Game;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Scenes;

/// <summary>
/// The field guide's pop-up: a turntable far below the menu's landscape, seen by a camera of
/// its own that draws into the picture on the left, and the page's texts on the right. Kept
/// across scene loads with the menu shell.
/// </summary>
public static class FieldGuidePanel
{
    /// <summary>Where the turntable stands, world units: away from every scene's ground and from the gun shop's stage.</summary>
    static readonly Vector3 Origin = new(0, -800, 0);

    /// <summary>Size of the turning picture, pixels of its texture and units of the canvas.</summary>
    static readonly Vector2 ViewSize = new(620, 400);

    /// <summary>Longest side of every model on the turntable, world units.</summary>
    const float ModelSize = 2.7f;

    /// <summary>
    /// Tallest a model may stand, world units: the picture is wider than high, so a tall species
    /// (a long neck, a big bird) is scaled to this height instead and keeps its head in view.
    /// </summary>
    const float ModelHeight = 1.8f;

    /// <summary>Builds the pop-up under <paramref name="parent"/>; <paramref name="close"/> is its CLOSE button (for the Escape key).</summary>
    public static GameObject Build(World world, Transform parent, out Button close)
    {
        var p = Fill(parent, "FieldGuidePanel", new Color(0, 0, 0, 0.55f));
        p.AddComponent<CanvasGroup>();
        var card = Box(p.Transform, "Card", Center, new Vector2(0, -2), new Vector2(1220, 580), CardColor.WithAlpha(1));
        var c = card.Transform;
        var guide = card.GameObject.AddComponent<FieldGuide>();
        guide.Stages = [.. Catalogues.Stages];
        guide.Guns = [.. Catalogues.Guns];
        Label(c, "Title", "FIELD GUIDE", Top, new Vector2(0, -12), new Vector2(600, 44), 32, TextAnchor.MiddleCenter, Accent, true);

        // The turning model, the page arrows beside it and the skins under it.
        var view = Node(c, "View", TopLeft, new Vector2(20, -60), ViewSize);
        var raw = view.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        guide.View = raw;
        guide.ViewCamera = Turntable(world);
        raw.RenderTexture = guide.ViewCamera.TargetTexture;
        guide.MakeModel = name => Model(world, name, guide.ViewCamera.Transform.Parent!);
        guide.SkinPicture = (name, skin) => Portraits.Species(world, name, (EnemyColor)skin);
        Btn(view.Transform, "PreviousBtn", "◀", Left, new Vector2(10, 0), new Vector2(52, 90), DarkGreen.WithAlpha(0.85f), guide.Previous, 30);
        Btn(view.Transform, "NextBtn", "▶", Right, new Vector2(-10, 0), new Vector2(52, 90), DarkGreen.WithAlpha(0.85f), guide.Next, 30);
        Badges(guide, view.Transform);

        var skins = Node(c, "Skins", BottomLeft, new Vector2(20, 12), new Vector2(ViewSize.X, 104));
        guide.SkinsBox = skins;
        Label(skins.Transform, "Caption", "SKINS", Left, new Vector2(40, 0), new Vector2(120, 30), 20, TextAnchor.MiddleLeft, Muted, true);
        guide.SkinButtons = new Image[3];
        guide.SkinFrames = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            int skin = i;
            var at = new Vector2(-40 + i * 110, 0);
            var frame = Box(skins.Transform, $"Chosen{i}", Center, at, new Vector2(98, 98), Accent);
            frame.RaycastTarget = false;
            guide.SkinFrames[i] = frame.GameObject;
            var b = Btn(skins.Transform, $"Skin{"ABC"[i]}", "", Center, at, new Vector2(88, 88), White, () => guide.ShowSkin(skin));
            guide.SkinButtons[i] = b.GetComponent<Image>()!;
            Label(b.Transform, "Letter", "ABC"[i].ToString(), BottomRight, new Vector2(-12, 14), new Vector2(24, 24), 20, TextAnchor.MiddleCenter, White, true)
                .GameObject.AddComponent<Outline>();
        }

        // The page: name, where it is hunted, then its zones and the player's record.
        var right = Node(c, "Page", TopRight, new Vector2(-20, -60), new Vector2(540, 450));
        var r = right.Transform;
        guide.NameText = Label(r, "Name", "", TopLeft, Vector2.Zero, new Vector2(420, 44), 34, TextAnchor.MiddleLeft, White, true);
        guide.PageText = Label(r, "PageNo", "", TopRight, Vector2.Zero, new Vector2(100, 44), 20, TextAnchor.MiddleRight, Muted);
        guide.HabitatText = Label(r, "Habitat", "", TopLeft, new Vector2(0, -48), new Vector2(540, 44), 17, TextAnchor.UpperLeft, Muted);
        guide.HabitatText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        guide.StatusText = Label(r, "Status", "", TopLeft, new Vector2(0, -110), new Vector2(540, 60), 22, TextAnchor.MiddleLeft, Accent, true);
        guide.StatusText.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var zones = Node(r, "Zones", TopLeft, new Vector2(0, -100), new Vector2(540, 212));
        guide.ZonesBox = zones;
        Label(zones.Transform, "Caption", "HIT ZONES", TopLeft, Vector2.Zero, new Vector2(200, 26), 18, TextAnchor.MiddleLeft, Muted, true);
        guide.ZoneRows = new GameObject?[HitZoneStyle.Count];
        guide.ZoneSwatches = new Image?[HitZoneStyle.Count];
        guide.ZoneShapes = new Text?[HitZoneStyle.Count];
        guide.ZoneLines = new Text?[HitZoneStyle.Count];
        for (int k = 0; k < HitZoneStyle.Count; k++)
        {
            var row = Node(zones.Transform, $"Zone{k}", TopLeft, new Vector2(0, -32 - k * 30), new Vector2(540, 28));
            guide.ZoneRows[k] = row;
            var swatch = Box(row.Transform, "Swatch", Left, Vector2.Zero, new Vector2(24, 24), HitZoneStyle.Colour(k));
            swatch.RaycastTarget = false;
            guide.ZoneSwatches[k] = swatch;
            guide.ZoneShapes[k] = Label(swatch.Transform, "Shape", "", Center, Vector2.Zero, new Vector2(24, 24), 18, TextAnchor.MiddleCenter, new Color(0.05f, 0.05f, 0.05f, 1), true);
            guide.ZoneLines[k] = Label(row.Transform, "Text", "", Left, new Vector2(34, 0), new Vector2(500, 28), 19, TextAnchor.MiddleLeft, White);
        }
        guide.LethalNote = Label(zones.Transform, "Note", "", TopLeft, new Vector2(0, -186), new Vector2(540, 22), 15, TextAnchor.MiddleLeft, Muted);

        var record = Box(r, "Record", TopLeft, new Vector2(0, -318), new Vector2(540, 128), new Color(0, 0, 0, 0.25f));
        record.RaycastTarget = false;
        guide.RecordBox = record.GameObject;
        var rec = record.Transform;
        Label(rec, "Caption", "YOUR RECORD", TopLeft, new Vector2(14, -10), new Vector2(200, 24), 18, TextAnchor.MiddleLeft, Muted, true);
        guide.KillsText = Label(rec, "Kills", "", TopRight, new Vector2(-14, -8), new Vector2(200, 28), 22, TextAnchor.MiddleRight, Gold, true);
        guide.ZoneKillsText = Label(rec, "KillsByZone", "", TopLeft, new Vector2(14, -42), new Vector2(520, 24), 17, TextAnchor.MiddleLeft, White);
        guide.HeadNeckText = Label(rec, "HeadNeck", "", TopLeft, new Vector2(14, -70), new Vector2(520, 24), 17, TextAnchor.MiddleLeft, White);
        guide.BestText = Label(rec, "Best", "", TopLeft, new Vector2(14, -98), new Vector2(520, 24), 17, TextAnchor.MiddleLeft, White);

        close = Btn(c, "CloseBtn", "CLOSE", BottomRight, new Vector2(-20, 16), new Vector2(200, 48), Green, () =>
        {
            p.SetActive(false);
            SettingManager.Of(world)?.PlayBtnSnd();
        }, 22);
        return p;
    }

    /// <summary>One marker per zone kind over the picture: a disc in the zone's colour with its shape glyph (colour-blind friendly markers).</summary>
    static void Badges(FieldGuide guide, Transform view)
    {
        guide.Badges = new RectTransform?[HitZoneStyle.Count];
        guide.BadgeShapes = new Text?[HitZoneStyle.Count];
        for (int k = 0; k < HitZoneStyle.Count; k++)
        {
            var disc = Box(view, $"Zone{k}Marker", Center, Vector2.Zero, new Vector2(24, 24), HitZoneStyle.Colour(k), Player.HudPictures.Disc);
            disc.RaycastTarget = false;
            disc.GameObject.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.8f);
            guide.BadgeShapes[k] = Label(disc.Transform, "Shape", "", Center, Vector2.Zero, new Vector2(24, 24), 15, TextAnchor.MiddleCenter, new Color(0.05f, 0.05f, 0.05f, 1), true);
            HitZoneTable.TryBonus(k, out float bonus);
            var tag = Label(disc.Transform, "Bonus", "+" + bonus.ToString("0", System.Globalization.CultureInfo.InvariantCulture), Right, new Vector2(24, 0), new Vector2(48, 24), 17, TextAnchor.MiddleLeft, White, true);
            tag.RectTransform.Pivot = new Vector2(0, 0.5f);
            tag.RectTransform.AnchoredPosition = new Vector2(4, 0);
            tag.GameObject.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.9f);
            guide.Badges[k] = disc.RectTransform;
            disc.GameObject.SetActive(false);
        }
    }

    /// <summary>The stand and its camera, drawing into a texture; the camera is off until the guide opens.</summary>
    static Camera Turntable(World world)
    {
        var root = world.CreateObject("FieldGuideStage");
        root.Transform.Position = Origin;
        world.DontDestroyOnLoad(root);
        var cam = ShopStage.PreviewCamera(root, "FieldGuideCamera", new Vector3(0, 0.75f, -3.1f), 40, new Color(0.36f, 0.44f, 0.38f, 1),
            new RenderTexture((int)ViewSize.X, (int)ViewSize.Y, "field-guide"));
        cam.Transform.LookAt(Origin + new Vector3(0, -0.05f, 0));
        cam.Enabled = false;
        return cam;
    }

    /// <summary>
    /// A species in its rest pose on the turntable, scaled to <see cref="ModelSize"/> and centred:
    /// one material per zone kind (and one for the parts no shot scores on), so a page can paint
    /// the zones or black the whole model out.
    /// </summary>
    static GuideModel? Model(World world, EnemyName name, Transform stand)
    {
        var a = SpeciesTemplates.AssetsFor(world, name.ToString());
        if (a is null) return null;
        var materials = new Material[HitZoneStyle.Count + 1];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material(a.Skins[0], $"{name} guide {i}") { NoFog = true };

        // Where each part sits in the model (parents' offsets added up), and the model's bounds.
        var at = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var sums = new Vector3[HitZoneStyle.Count];
        var counts = new int[HitZoneStyle.Count];
        foreach (var part in a.Parts)
        {
            var p = part.LocalPosition + (part.Parent is not null && at.TryGetValue(part.Parent, out var o) ? o : Vector3.Zero);
            at[part.Name] = p;
            var b = part.Mesh.Bounds;
            min = Vector3.Min(min, p + b.Center - b.Extents);
            max = Vector3.Max(max, p + b.Center + b.Extents);
            if (part.Zone >= 0 && part.Zone < HitZoneStyle.Count)
            {
                sums[part.Zone] += p + b.Center;
                counts[part.Zone]++;
            }
        }
        var centre = (min + max) * 0.5f;
        var extent = max - min;
        float scale = MathF.Min(ModelSize / MathF.Max(0.01f, MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z))),
            ModelHeight / MathF.Max(0.01f, extent.Y));

        var root = world.CreateObject($"{name} guide model", stand);
        root.Layer = MainMenuScene.ShopLayer;
        var body = world.CreateObject("Body", root.Transform);
        body.Layer = MainMenuScene.ShopLayer;
        body.Transform.LocalPosition = -centre * scale;
        body.Transform.LocalScale = new Vector3(scale);
        var bones = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var part in a.Parts)
        {
            var parent = part.Parent is not null && bones.TryGetValue(part.Parent, out var pb) ? pb.Transform : body.Transform;
            var bone = world.CreateObject(part.Name, parent);
            bone.Layer = MainMenuScene.ShopLayer;
            bone.Transform.LocalPosition = part.LocalPosition;
            bones[part.Name] = bone;
            int zone = part.Zone >= 0 && part.Zone < HitZoneStyle.Count ? part.Zone : HitZoneStyle.Count;
            MeshRenderer.AddTo(bone, part.Mesh, materials[zone]);
        }
        var centres = new Vector3?[HitZoneStyle.Count];
        for (int k = 0; k < centres.Length; k++)
            if (counts[k] > 0) centres[k] = (sums[k] / counts[k] - centre) * scale;
        return new GuideModel { Root = root, Materials = materials, Skins = a.Skins, ZoneCentres = centres };
    }
}
