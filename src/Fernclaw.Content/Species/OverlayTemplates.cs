using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Species;

/// <summary>
/// The per-animal overlay templates, cloned under "GUIelements" by the brains: a health bar
/// (a child "HealthFill" holds the filled image), a location marker and the floating zone label
/// (the zone's name in its colour, with its shape above for colour-blind friendly markers).
/// </summary>
public sealed class OverlayTemplates
{
    public GameObject HealthBar { get; }
    public GameObject Indicator { get; }
    public GameObject DamageText { get; }

    /// <summary>The world's overlay templates (kept across scenes, like the animals that point at them).</summary>
    public static OverlayTemplates For(World world) => world.Services.GetOrAdd(world, static w => new OverlayTemplates(w));

    OverlayTemplates(World world)
    {
        HealthBar = world.CreateTemplate("EnemyHealthBar");
        var barRect = HealthBar.AddComponent<RectTransform>();
        barRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 9), new Vector2(0.5f, 0f));
        var back = HealthBar.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.05f, 0.05f, 0.75f);
        back.RaycastTarget = false;
        var fill = world.CreateObject(GameTags.HealthFill, HealthBar.Transform);
        fill.AddComponent<RectTransform>().StretchToParent(1.5f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Color(0.85f, 0.12f, 0.1f);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 1f;
        fillImage.RaycastTarget = false;
        // The brain shows the bar only while it has been hit in the last second.
        HealthBar.SetActive(false);

        Indicator = world.CreateTemplate("EnemyIndicator");
        Indicator.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22, 22), new Vector2(0.5f, 0f));
        var marker = Indicator.AddComponent<Image>();
        marker.Sprite = new Sprite(MarkerTexture(), "location marker");
        marker.Color = new Color(1f, 0.62f, 0.1f, 0.95f);
        marker.RaycastTarget = false;
        Indicator.SetActive(false);

        DamageText = world.CreateTemplate("DamageText");
        DamageText.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 30), new Vector2(0.5f, 0f));
        var label = DamageText.AddComponent<Text>();
        label.FontSize = 22;
        label.Bold = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Color = new Color(1f, 0.9f, 0.2f);
        label.RaycastTarget = false;
        DamageText.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.75f);
        // The zone's shape, above its name, for colour-blind friendly markers.
        var shape = world.CreateObject("Shape", DamageText.Transform);
        shape.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, 2), new Vector2(40, 28), new Vector2(0.5f, 0f));
        var glyph = shape.AddComponent<Text>();
        glyph.FontSize = 24;
        glyph.Alignment = TextAnchor.MiddleCenter;
        glyph.HorizontalOverflow = HorizontalWrapMode.Overflow;
        glyph.RaycastTarget = false;
        shape.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.75f);
        shape.SetActive(false);
        var zoneLabel = DamageText.AddComponent<ZoneLabel>();
        zoneLabel.Label = label;
        zoneLabel.Shape = glyph;
    }

    /// <summary>A downward arrow over a ring: "an animal is there".</summary>
    static Texture2D MarkerTexture()
    {
        const int n = 32;
        var t = new Texture2D(n, n, "marker") { FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float fx = x + 0.5f - n / 2f, fy = y + 0.5f;
                // arrow pointing down to y = 0: width grows with height, up to half the texture
                bool arrow = fy < n * 0.55f && MathF.Abs(fx) < fy * 0.55f;
                float ringD = MathF.Sqrt(fx * fx + (fy - n * 0.72f) * (fy - n * 0.72f));
                bool ring = ringD < n * 0.26f && ringD > n * 0.14f;
                bool edge = (arrow && (MathF.Abs(fx) > fy * 0.55f - 1.6f)) || (ring && (ringD > n * 0.26f - 1.4f || ringD < n * 0.14f + 1.4f));
                var c = arrow || ring ? (edge ? new Color32(60, 30, 0, 255) : new Color32(255, 255, 255, 255)) : new Color32(0, 0, 0, 0);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
