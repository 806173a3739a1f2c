/*
 * Builds the heads-up display as a tree of UI objects under one root and hands the pieces to the
 * components that drive them. Build is the entry: it lays down the full-screen layers, labels,
 * wheel, buttons and aids in turn, and siblings made later are drawn over earlier ones. Element
 * makes a bare UI object, Label and Picture put text or an image on it, and the Build... methods
 * compose these. The class keeps no state between calls; the links live on the selector, the
 * player body, the gun's firer and the aid components. The scope has to exist before the aids,
 * because the range label hangs under it.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>
/// The player's part of the hunt HUD: red pain overlay, sniper scope, cross-hair, ammunition,
/// grenade and health labels, the weapon wheel and the on-screen touch buttons.
/// </summary>
public static class PlayerHud
{
    /// <summary>
    /// Half the parent's width and height; it serves as an anchor and, in the scope and the
    /// buttons, as a pivot too.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The rig's parts the hunting aids work with.</summary>
    public sealed record AidLinks(raycastfire Firer, camerarotate Pitch, playerrotate Yaw);

    /// <summary>
    /// Call it once per rig. A second call would build another tree, point the selector and body at
    /// the new widgets while the old ones stay in place, and add another SteadyAim to the pitch
    /// object. It returns the root, which holds all the widgets but not that SteadyAim or the icon
    /// template.
    /// </summary>
    public static GameObject Build(World w, GameObject hud, weaponselector selector, playercontroller body, AidLinks aids)
    {
        // A hud already under a canvas keeps using that one; only a hud without one gets its own.
        if (hud.GetComponentInParent<Canvas>() is null) hud.AddComponent<Canvas>();
        var root = Element(w, "PlayerHud", hud.Transform);
        root.GetComponent<RectTransform>()!.StretchToParent();

        // Drawn first, so the labels and buttons stay readable over the red.
        var pain = Element(w, "PainFlash", root.Transform);
        pain.GetComponent<RectTransform>()!.StretchToParent();
        var painImage = pain.AddComponent<Image>();
        // Alpha 0 makes the overlay invisible until the alpha is raised through
        // body.painflashtexture. It covers the whole screen, so it is no raycast target, or it
        // would catch presses that miss the buttons.
        painImage.Color = new Color(0.75f, 0f, 0f, 0f);
        painImage.RaycastTarget = false;
        body.painflashtexture = painImage;

        // Set here because BuildAids, further down, reads selector.Scope and counts on it not
        // being null.
        selector.Scope = BuildScope(w, root.Transform);
        selector.AIM = BuildCrossHair(w, root.Transform);
        // Built after the scope, so the ticks are drawn over the lens. The search is told to
        // include inactive children, and finding no firer is allowed: the marker is then built but
        // linked to nothing.
        BuildHitMarker(w, root.Transform, selector.GetComponentInChildren<raycastfire>(true));

        // Anchor (1, 0) is the lower right corner, so a negative x moves inwards. The right
        // alignment keeps the last digit in place while longer numbers grow to the left.
        var ammo = Label(w, root.Transform, "AmmoText", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(260, 60), 40, TextAnchor.LowerRight);
        selector.ammotext = ammo;
        var grenades = Label(w, root.Transform, "GrenadeText", new Vector2(1, 0), new Vector2(-40, 100), new Vector2(200, 36), 24, TextAnchor.LowerRight);
        selector.grenadetext = grenades;
        // The word stands at the same height as the count but 50 units further in (-90 against
        // -40), which leaves that width for the digits. A wider count needs a larger step.
        var grenadeTag = Label(w, root.Transform, "GrenadeTag", new Vector2(1, 0), new Vector2(-90, 100), new Vector2(200, 36), 18, TextAnchor.LowerRight);
        grenadeTag.Value = "GRENADES";
        grenadeTag.Color = new Color(1, 1, 1, 0.9f);

        var cross = Element(w, "HealthIcon", root.Transform);
        cross.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(36, 44), new Vector2(40, 40));
        var crossImage = cross.AddComponent<Image>();
        crossImage.Sprite = HudPictures.HealthCross;
        crossImage.Color = new Color(0.9f, 0.15f, 0.15f, 0.95f);
        crossImage.RaycastTarget = false;
        var health = Label(w, root.Transform, "HealthText", new Vector2(0, 0), new Vector2(86, 40), new Vector2(200, 50), 40, TextAnchor.LowerLeft);
        body.healthtext = health;

        BuildWheel(w, root.Transform, selector);
        BuildTouchButtons(w, root.Transform);
        BuildAids(w, root, selector, aids);
        return root;
    }

    /// <summary>The hunting aids: range in the scope, edge markers, the threat cue and the steady aim (each off until chosen).</summary>
    static void BuildAids(World w, GameObject root, weaponselector selector, AidLinks links)
    {
        var range = root.AddComponent<RangeReadout>();
        range.Firer = links.Firer;
        range.Selector = selector;
        // A child of the scope, 150 units below its centre, so it can be seen only while the scope
        // is shown, even once it is switched on itself.
        var readout = Label(w, selector.Scope!.Transform, "RangeReadout", Centre, new Vector2(0, -150), new Vector2(200, 40), 26, TextAnchor.MiddleCenter);
        readout.Color = new Color(0.85f, 1f, 0.8f, 1f);
        readout.GameObject.SetActive(false);
        range.Label = readout;

        var threat = root.AddComponent<ThreatCue>();
        var voice = root.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.Volume = 0.9f;
        threat.Sound = voice;
        threat.Warning = WeaponSounds.ThreatRoar;

        var markers = root.AddComponent<EdgeMarkers>();
        markers.Threats = threat;
        markers.PointLeft = HudPictures.ArrowLeft;
        markers.PointRight = HudPictures.ArrowRight;
        markers.PointUp = HudPictures.ArrowUp;
        markers.PointDown = HudPictures.ArrowDown;
        // The markers are a fixed pool made up front. Arrows[i] and Badges[i] belong to the same
        // marker, so the two arrays must keep equal length and order.
        const int count = 16;
        markers.Arrows = new Image[count];
        markers.Badges = new GameObject?[count];
        var holder = Element(w, "EdgeMarkers", root.Transform);
        holder.GetComponent<RectTransform>()!.StretchToParent();
        for (int i = 0; i < count; i++)
        {
            var arrow = Picture(w, holder.Transform, "EdgeMarker", HudPictures.ArrowRight, Color.White);
            arrow.GetComponent<RectTransform>()!.Place(Centre, Vector2.Zero, new Vector2(52, 52));
            // The badge hangs under its arrow, so hiding the arrow hides it too. It also has a
            // switch of its own, so an arrow can show without the exclamation mark.
            var badge = Label(w, arrow.Transform, "Badge", Centre, Vector2.Zero, new Vector2(52, 52), 30, TextAnchor.MiddleCenter);
            badge.Value = "!";
            badge.GameObject.SetActive(false);
            markers.Arrows[i] = arrow;
            markers.Badges[i] = badge.GameObject;
            arrow.GameObject.SetActive(false);
        }

        // This one goes on the rig's pitch object, not on the HUD root, so removing the HUD does
        // not remove it.
        var steady = links.Pitch.GameObject.AddComponent<SteadyAim>();
        steady.Pitch = links.Pitch;
        steady.Yaw = links.Yaw;
        steady.Selector = selector;
    }

    /// <summary>
    /// Adds the RectTransform itself, which is why callers can fetch it with "!" and no null check.
    /// </summary>
    static GameObject Element(World w, string name, Transform parent, int layer = Layers.UI)
    {
        var go = w.CreateObject(name, parent);
        go.Layer = layer;
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>
    /// The size does not limit the text sideways: it overflows instead of wrapping. Labels take no
    /// raycasts, so a caption lying on a button does not swallow the press.
    /// </summary>
    static Text Label(World w, Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, int fontSize, TextAnchor align)
    {
        var go = Element(w, name, parent);
        go.GetComponent<RectTransform>()!.Place(anchor, at, size);
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Alignment = align;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        // A dark edge and a drop shadow, so the counts read over bright sand and sky as well as at night.
        var edge = go.AddComponent<Outline>();
        edge.EffectColor = new Color(0, 0, 0, 0.8f);
        edge.EffectDistance = new Vector2(2, -2);
        var shadow = go.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 0.45f);
        shadow.EffectDistance = new Vector2(3, -3);
        return text;
    }

    /// <summary>
    /// A null sprite gives a plain rectangle in the given colour, as the scope's side bars and the
    /// cross-hair strokes use it. It takes no raycasts, so anything that must be pressed has to add
    /// its own Image, as Button does.
    /// </summary>
    static Image Picture(World w, Transform parent, string name, Sprite? sprite, Color color)
    {
        var go = Element(w, name, parent);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The lens in the middle of the screen, black bars to the sides; shown while aimed with a rifle.</summary>
    static GameObject BuildScope(World w, Transform parent)
    {
        var scope = Element(w, "Scope", parent);
        scope.GetComponent<RectTransform>()!.StretchToParent();
        var lens = Picture(w, scope.Transform, "Lens", HudPictures.Scope, Color.White);
        var rt = lens.GetComponent<RectTransform>()!;
        // Both anchors share x = 0.5 and run from y = 0 to 1, so the lens follows the parent's
        // full height while its width stays at the 720 set below. It is square when the parent is
        // 720 units high.
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = Centre;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(720, 0); // as wide as the reference height
        var left = Picture(w, scope.Transform, "LeftBar", null, Color.Black).GetComponent<RectTransform>()!;
        left.AnchorMin = Vector2.Zero;
        left.AnchorMax = new Vector2(0.5f, 1);
        left.Pivot = Vector2.Zero;
        left.AnchoredPosition = Vector2.Zero;
        // The anchors span the left half and this takes 359 off its width. On a parent 1280 wide
        // the bar is 640 - 359 = 281, while the lens starts at 640 - 360 = 280, so they overlap by
        // one unit and no gap shows at the seam. Change it together with the lens width.
        left.SizeDelta = new Vector2(-359, 0);
        var right = Picture(w, scope.Transform, "RightBar", null, Color.Black).GetComponent<RectTransform>()!;
        right.AnchorMin = new Vector2(0.5f, 0);
        right.AnchorMax = Vector2.One;
        // Pivoting on the right edge makes the 359 come off the inner side, mirroring the left
        // bar.
        right.Pivot = new Vector2(1, 0);
        right.AnchoredPosition = Vector2.Zero;
        right.SizeDelta = new Vector2(-359, 0);
        // At night the fine cross is lit from inside: the same picture's lines, glowing red.
        var glow = Picture(w, scope.Transform, "NightReticle", HudPictures.ScopeGlow, Color.White);
        // Anchors and size are read from the lens rather than repeated, so the lit lines stay on
        // the dark ones if the lens is resized.
        var glowRect = glow.GetComponent<RectTransform>()!;
        glowRect.AnchorMin = rt.AnchorMin;
        glowRect.AnchorMax = rt.AnchorMax;
        glowRect.Pivot = Centre;
        glowRect.AnchoredPosition = Vector2.Zero;
        glowRect.SizeDelta = rt.SizeDelta;
        glow.GameObject.SetActive(false);
        // The component sits on the scope and not on the glow picture, so switching the picture
        // off does not switch the component off with it.
        scope.AddComponent<ReticleGlow>().Glow = glow.GameObject;
        var dot = Picture(w, scope.Transform, "CentreDot", HudPictures.Disc, new Color(0.9f, 0.1f, 0.05f, 0.9f));
        dot.GetComponent<RectTransform>()!.Place(Centre, Vector2.Zero, new Vector2(5, 5));
        scope.SetActive(false);
        return scope;
    }

    static GameObject BuildCrossHair(World w, Transform parent)
    {
        var aim = Element(w, "AIM", parent);
        aim.GetComponent<RectTransform>()!.Place(Centre, Vector2.Zero, new Vector2(48, 48));
        var ink = new Color(1, 1, 1, 0.85f);
        // Each stroke is 12 long and centred 13 from the middle, so it runs from 7 to 19 and
        // leaves a clear gap round the 4-unit dot.
        foreach (var (at, size) in new[]
                 {
                     (new Vector2(0, 13), new Vector2(2, 12)), (new Vector2(0, -13), new Vector2(2, 12)),
                     (new Vector2(13, 0), new Vector2(12, 2)), (new Vector2(-13, 0), new Vector2(12, 2)),
                 })
            Picture(w, aim.Transform, "Tick", null, ink).GetComponent<RectTransform>()!.Place(Centre, at, size);
        Picture(w, aim.Transform, "Dot", HudPictures.Disc, ink).GetComponent<RectTransform>()!.Place(Centre, Vector2.Zero, new Vector2(4, 4));
        aim.SetActive(false);
        return aim;
    }

    /// <summary>Ticks at the centre that answer a hit (small, white) or a kill (larger, red, and crossed with colour-blind friendly markers), over the scope too.</summary>
    static void BuildHitMarker(World w, Transform parent, raycastfire? firer)
    {
        var marker = Element(w, "HitMarker", parent);
        marker.GetComponent<RectTransform>()!.Place(Centre, Vector2.Zero, new Vector2(64, 64));
        var hm = marker.AddComponent<HitMarker>();
        // Hit and kill share one white picture; the tint and the size (36 against 60) tell them
        // apart, and the picture's dark edge stays dark under either tint.
        hm.HitTick = Picture(w, marker.Transform, "HitTick", HudPictures.HitTicks, new Color(1, 1, 1, 0.95f)).GameObject;
        hm.HitTick.GetComponent<RectTransform>()!.Place(Centre, Vector2.Zero, new Vector2(36, 36));
        hm.KillTick = Picture(w, marker.Transform, "KillTick", HudPictures.HitTicks, new Color(1f, 0.2f, 0.12f, 1f)).GameObject;
        hm.KillTick.GetComponent<RectTransform>()!.Place(Centre, Vector2.Zero, new Vector2(60, 60));
        var cross = Label(w, marker.Transform, "KillCross", Centre, Vector2.Zero, new Vector2(40, 40), 30, TextAnchor.MiddleCenter);
        cross.Value = "✖";
        cross.Color = new Color(1f, 0.2f, 0.12f, 1f);
        cross.GameObject.SetActive(false);
        hm.KillShape = cross.GameObject;
        if (firer is not null) firer.hitmarker = hm;
    }

    /// <summary>The wheel: the highlighted gun in the middle, the next two of its row below, the next rows to the right.</summary>
    static void BuildWheel(World w, Transform parent, weaponselector selector)
    {
        var wheel = Element(w, "WeaponWheel", parent);
        // The 10 by 10 rectangle is only an origin for the icons. It lies left of and above the
        // centre because the wheel grows to the right and downwards.
        wheel.GetComponent<RectTransform>()!.Place(Centre, new Vector2(-120, 60), new Vector2(10, 10));
        // Made as a template outside the wheel and given to the selector as its icon prefab, so
        // Element is not used and the layer and RectTransform are set by hand. Its 192 by 96 has
        // the same 2:1 shape as the cards.
        var icon = w.CreateTemplate("WeaponIcon");
        icon.Layer = Layers.UI;
        icon.AddComponent<RectTransform>().Place(Centre, Vector2.Zero, new Vector2(192, 96));
        var image = icon.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        icon.AddComponent<Outline>();
        selector.mycanvas = wheel;
        selector.weaponspriteprefab = icon;
        // Entry i is the picture of gun i, so the array follows the catalogue's order. The entry
        // after the last gun is a knife card, and any further ones are numbered blanks.
        selector.weaponsprites = HudPictures.WeaponIcons(Catalogues.Guns);
        selector.selectedposition = Vector2.Zero;
        // Offsets run from icon centre to icon centre. At the template's size, 110 down leaves 110
        // - 96 = 14 units between the first two icons, and 215 across leaves 215 - 192 = 23.
        selector.vertical1 = new Vector2(0, -110);
        selector.vertical2 = new Vector2(0, -200);
        selector.horizontal1 = new Vector2(215, 0);
        selector.horizontal2 = new Vector2(410, 0);
        selector.selectColor = Color.White;
        selector.selectedrowColor = new Color(1, 1, 1, 0.65f);
        selector.deselectColor = new Color(1, 1, 1, 0.35f);
    }

    /// <summary>Every button of the touch layer also sits on screen, clickable with the mouse (shown after a press on one).</summary>
    static void BuildTouchButtons(World w, Transform parent)
    {
        var rig = Element(w, "TouchButtons", parent);
        rig.GetComponent<RectTransform>()!.StretchToParent();
        var touch = rig.AddComponent<TouchInputRig>();
        // Hidden from a keyboard and mouse player until a button is pressed (see DesktopTouchButtons).
        var shown = rig.AddComponent<DesktopTouchButtons>();
        shown.Rig = touch;
        // The group sits on the parent of all the buttons, so one alpha covers the whole set.
        shown.Group = rig.AddComponent<CanvasGroup>();
        var right = new Vector2(1, 0);
        // Positions are button centres. FIRE reaches 52 units either side of x = -85, so it ends
        // 33 from the screen edge. AIM's centre is 130 away from FIRE's and their radii add up to
        // 88, leaving 42 between the discs; check such gaps when moving or enlarging one.
        Button(w, rig.Transform, GameInput.Fire1, "FIRE", right, new Vector2(-85, 215), 104);
        Button(w, rig.Transform, GameInput.Aim, "AIM", right, new Vector2(-205, 165), 72);
        Button(w, rig.Transform, GameInput.Reload, "RELOAD", right, new Vector2(-75, 340), 64);
        Button(w, rig.Transform, GameInput.Melee, "KNIFE", right, new Vector2(-175, 285), 60);
        Button(w, rig.Transform, GameInput.ThrowGrenade, "GRENADE", right, new Vector2(-290, 120), 60);
        Button(w, rig.Transform, GameInput.Inventory, "GUNS", new Vector2(1, 1), new Vector2(-70, -150), 70);
        // Arrows to step between the stand points, low on the left above the health.
        var left = new Vector2(0, 0);
        // Both arrows are built before the loop body runs. With centres 90 apart and a size of 64,
        // they leave 26 units between them.
        foreach (var arrow in new[] { Button(w, rig.Transform, GameInput.StepLeft, "<", left, new Vector2(70, 160), 64), Button(w, rig.Transform, GameInput.StepRight, ">", left, new Vector2(160, 160), 64) })
        {
            // Of the touch buttons, only these two get a collider; as a trigger it can be detected
            // without blocking anything.
            arrow.AddComponent<BoxCollider>().IsTrigger = true;
            arrow.AddComponent<SetColliderSize>();
        }
    }

    /// <summary>
    /// The button string names the input that is pressed, and the caption is only what is drawn.
    /// Presses land on the disc image, since the ring and caption let raycasts through. Passing
    /// Centre as the pivot makes the position the button's middle whichever corner it is anchored
    /// to.
    /// </summary>
    static GameObject Button(World w, Transform parent, string button, string caption, Vector2 anchor, Vector2 at, float size)
    {
        var go = Element(w, "Touch " + button, parent);
        go.GetComponent<RectTransform>()!.Place(anchor, at, new Vector2(size, size), Centre);
        var disc = go.AddComponent<Image>();
        disc.Sprite = HudPictures.Disc;
        disc.Color = new Color(0.05f, 0.05f, 0.05f, 0.25f);
        var touch = go.AddComponent<TouchButton>();
        touch.ButtonName = button;
        var ring = Picture(w, go.Transform, "Ring", HudPictures.Ring, new Color(1, 1, 1, 0.4f));
        ring.GetComponent<RectTransform>()!.StretchToParent();
        // Only a button larger than 100 gets size 20 text: FIRE at 104 does, AIM at 72 gets 12.
        // One-character captions, the step arrows, are raised to 30 below, so that line must come
        // after this one.
        var text = Label(w, go.Transform, "Caption", Centre, Vector2.Zero, new Vector2(size, 30), size > 100 ? 20 : 12, TextAnchor.MiddleCenter);
        text.Value = caption;
        text.Color = new Color(1, 1, 1, 0.85f);
        if (caption.Length == 1) text.FontSize = 30;
        return go;
    }
}
