/*
 * Draws small UI scenes in a real window, saves screenshots and checks single pixels or counts of
 * matching pixels; two further tests check font atlases and text layout without a screenshot. A
 * typical test builds a world, hands it to the shared window fixture, runs the returned host for
 * some frames with a picture path, and reads that picture through Shot. Coordinates start at the
 * bottom left of a 1280×720 window, so an element placed at (x, y) on a canvas is centred on pixel
 * (640 + x, 360 + y). Tests that change settings on the host or its renderer put them back in a
 * finally block, since the window outlives the test.
 */
using System.Numerics;
using Fernclaw.Engine;
using EColor = Fernclaw.Engine.Color;
using EImage = Fernclaw.Engine.Image;

namespace Fernclaw.Raylib.Tests;

[Collection("Window")]
public class UiWindowTests(WindowFixture window)
{
    /// <summary>
    /// The rectangle counts from the top left, unlike the canvas coordinates, so the test looks for
    /// this button at (30, 720 - 30).
    /// </summary>
    sealed class DebugGui : Behaviour
    {
        protected override void OnGui() => Gui.Button(new RectF(20, 20, 160, 40), "GUI");
    }

    /// <summary>
    /// Anchors the element to the middle of its parent, so anchoredPosition is an offset from the
    /// parent's centre. Under a canvas, (-300, 0) lands on pixel (340, 360); under a mask the
    /// offset counts from the mask.
    /// </summary>
    static GameObject Element(World world, string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = world.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), anchoredPosition, size);
        return go;
    }

    /// <summary>
    /// One picture covers several features at once, so the elements are spread out and each sample
    /// point must stay clear of its neighbours. Moving or resizing an element means recomputing the
    /// points below.
    /// </summary>
    [WindowFact]
    public void Canvases_draw_over_the_picture_with_fills_rich_text_masks_and_the_gui_on_top()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EColor(0, 0, 0);

        var back = world.CreateObject("Back").AddComponent<Canvas>();
        var front = world.CreateObject("Front").AddComponent<Canvas>();
        front.SortOrder = 5;
        // Blue panel on the front canvas covering a red one on the back canvas created later in order.
        Element(world, "Red", back.Transform, new Vector2(-300, 0), new Vector2(200, 200)).AddComponent<EImage>().Color = new EColor(1, 0, 0);
        Element(world, "Blue", front.Transform, new Vector2(-300, 0), new Vector2(100, 100)).AddComponent<EImage>().Color = new EColor(0, 0, 1);

        // A bar filled to 25 % from the left.
        var bar = Element(world, "Bar", back.Transform, new Vector2(0, 200), new Vector2(400, 40)).AddComponent<EImage>();
        bar.Color = new EColor(0, 1, 0);
        bar.Type = ImageType.Filled;
        // The bar spans x 440 to 840, so a quarter of it ends at 540: the sample at 490 is filled
        // and the one at 740 shows the black background.
        bar.FillAmount = 0.25f;

        // A label with a coloured run.
        var label = Element(world, "Label", back.Transform, new Vector2(200, 0), new Vector2(400, 80)).AddComponent<Text>();
        label.Value = "<b>WWWW</b><color=#ffa000>WWWW</color>";
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleLeft;

        // A mask that clips a wide white child to its own 100-unit square.
        var mask = Element(world, "Mask", back.Transform, new Vector2(0, -200), new Vector2(100, 100));
        mask.AddComponent<EImage>().Color = new EColor(0.2f, 0.2f, 0.2f);
        mask.AddComponent<Mask>();
        // Unclipped, this would reach from x 340 to 940. The mask keeps 590 to 690, so the sample
        // at 790 must be black.
        Element(world, "Wide", mask.Transform, Vector2.Zero, new Vector2(600, 50)).AddComponent<EImage>().Color = EColor.White;

        world.CreateObject("Gui").AddComponent<DebugGui>();

        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-ui-{Environment.ProcessId}.png");
        var host = window.Show(world);
        host.Run(3, path);
        using var shot = new Shot(path);

        AssertNear(new EColor(0, 0, 1), shot.At(340, 360), "the higher sort order is on top");
        AssertNear(new EColor(1, 0, 0), shot.At(340 - 80, 360), "the back canvas around it");
        AssertNear(new EColor(0, 1, 0), shot.At(640 - 200 + 50, 560), "the filled quarter of the bar");
        AssertNear(new EColor(0, 0, 0), shot.At(640 + 100, 560), "the empty part of the bar");
        AssertNear(EColor.White, shot.At(640, 160), "the masked child inside the mask");
        AssertNear(new EColor(0, 0, 0), shot.At(640 + 150, 160), "the masked child clipped outside the mask");

        // Letter shapes depend on the font, so the test counts coloured pixels instead of checking
        // fixed points. #ffa000 is about (1, 0.63, 0), which the green and blue limits keep apart
        // from white.
        int white = 0, orange = 0;
        for (int x = 640; x < 1040; x += 2)
            for (int y = 330; y < 390; y += 2)
            {
                var c = shot.At(x, y);
                if (c.R > 0.8f && c.G > 0.8f && c.B > 0.8f) white++;
                if (c.R > 0.8f && c.G > 0.45f && c.G < 0.8f && c.B < 0.25f) orange++;
            }
        Assert.True(white > 50, $"white letters in the label: {white} pixels");
        Assert.True(orange > 50, $"orange letters of the coloured run: {orange} pixels");

        var gui = shot.At(30, 720 - 30);
        Assert.True(gui.R > 0.15f && gui.R < 0.5f, $"the GUI button's grey face at its top-left: {gui}");
    }

    /// <summary>
    /// Checks the optimised drawing paths (outline copies, batches grouped by texture, cached
    /// labels) by their visible result. The later parts reuse the same world and change one label
    /// at a time, so their order matters: each needs a label that earlier frames have already
    /// drawn.
    /// </summary>
    [WindowFact]
    public void Outlines_cached_labels_and_regrouped_graphics_draw_what_the_copies_and_the_hierarchy_say()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EColor(0, 0, 0);
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();

        // A blue panel (centre 340, 510, 200×100) with a half-red outline 4 px out: one copy at
        // the corners, two along the edges.
        var panel = Element(world, "Panel", canvas.Transform, new Vector2(-300, 150), new Vector2(200, 100));
        panel.AddComponent<EImage>().Color = new EColor(0, 0, 1);
        var outline = panel.AddComponent<Outline>();
        outline.EffectColor = new EColor(1, 0, 0, 0.5f);
        outline.EffectDistance = new Vector2(4, 4);

        // A plain panel, a green picture elsewhere, a white label over the picture: regrouping
        // by texture must not move the label down to the panel's batch, under the picture.
        Element(world, "Elsewhere", canvas.Transform, new Vector2(-300, -250), new Vector2(50, 50)).AddComponent<EImage>().Color = new EColor(0.5f, 0.5f, 0.5f);
        var green = new Texture2D(4, 4);
        green.Fill(new Color32(0, 255, 0, 255));
        green.Apply();
        // The picture has a texture of its own, while the label over it shares no texture with it;
        // hierarchy order must still decide which is on top.
        Element(world, "Picture", canvas.Transform, new Vector2(250, 150), new Vector2(240, 100)).AddComponent<EImage>().Sprite = new Sprite(green);
        var over = Element(world, "Over", canvas.Transform, new Vector2(250, 150), new Vector2(200, 60)).AddComponent<Text>();
        over.Value = "WWWWW";
        over.FontSize = 40;
        over.Alignment = TextAnchor.MiddleCenter;

        // A two-colour picture (red bottom half, blue top half; engine pixels start at the
        // bottom) shown the right way up from wherever it is kept.
        var halves = new Texture2D(16, 16) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        // The seam lies in the middle of the 64-pixel square, and bilinear filtering blends around
        // it. The samples are therefore taken 20 pixels above and below the centre, where the
        // colour is pure and a flipped picture would swap them.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++) halves.SetPixel(x, y, y < 8 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255));
        halves.Apply();
        Element(world, "Halves", canvas.Transform, new Vector2(-300, -100), new Vector2(64, 64)).AddComponent<EImage>().Sprite = new Sprite(halves);

        // An outlined label (drawn once into the label cache), then recoloured.
        var label = Element(world, "Outlined", canvas.Transform, new Vector2(250, -150), new Vector2(300, 80)).AddComponent<Text>();
        label.Value = "IIII";
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;
        var labelOutline = label.GameObject.AddComponent<Outline>();
        labelOutline.EffectColor = new EColor(1, 0, 0, 1);
        labelOutline.EffectDistance = new Vector2(2, 2);

        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-ui-groups-{Environment.ProcessId}.png");
        var host = window.Show(world);
        host.Run(3, path);
        using (var shot = new Shot(path))
        {
            AssertNear(new EColor(0, 0, 1), shot.At(340, 510), "the panel's face");
            // The panel starts at (240, 460). Point (238, 458) lies only in the copy shifted down
            // and left: half red over black gives 0.5. Point (238, 510) lies in both copies
            // shifted left: 0.5 + 0.5 × 0.5 = 0.75. At x = 234 even the shifted copies, which
            // start at 236, do not reach.
            AssertNear(new EColor(0.5f, 0, 0), shot.At(240 - 2, 460 - 2), "a corner of the outline, under one copy");
            AssertNear(new EColor(0.75f, 0, 0), shot.At(240 - 2, 510), "a side of the outline, under two copies");
            AssertNear(new EColor(0, 0, 0), shot.At(240 - 6, 510), "beyond the outline");
            AssertNear(new EColor(0.5f, 0.5f, 0.5f), shot.At(340, 110), "an opaque plain panel (drawn without blending)");
            AssertNear(new EColor(0, 0, 1), shot.At(340, 260 + 20), "the picture's top half");
            AssertNear(new EColor(1, 0, 0), shot.At(340, 260 - 20), "the picture's bottom half");
            // The rectangle is exactly the green picture, x 770 to 1010 and y 460 to 560. White
            // and green must both be found in it, which fails if the label slips under the picture
            // or hides it.
            Assert.True(Count(shot, 640 + 250 - 120, 360 + 150 - 50, 240, 100, c => c.R > 0.8f && c.G > 0.8f) > 50, "the label over the picture");
            Assert.True(Count(shot, 640 + 250 - 120, 360 + 150 - 50, 240, 100, c => c.R < 0.2f && c.G > 0.8f) > 50, "the picture under the label");
            Assert.True(Count(shot, 640 + 250 - 150, 360 - 150 - 40, 300, 80, c => c.R > 0.8f && c.G > 0.8f) > 50, "the outlined label's white letters");
            Assert.True(Count(shot, 640 + 250 - 150, 360 - 150 - 40, 300, 80, c => c.R > 0.8f && c.G < 0.2f) > 50, "its red outline");
        }

        // Only the colour changes, not the text, so a cache that ignored colour would keep showing
        // the white letters.
        label.Color = new EColor(0, 1, 0);
        host.Run(3, path);
        using (var shot = new Shot(path))
        {
            // The count can be exactly zero: green letters blended with their red outline never
            // have red and green both above 0.8.
            Assert.True(Count(shot, 640 + 250 - 150, 360 - 150 - 40, 300, 80, c => c.R > 0.8f && c.G > 0.8f) == 0, "the label still shows its old white");
            Assert.True(Count(shot, 640 + 250 - 150, 360 - 150 - 40, 300, 80, c => c.G > 0.8f && c.R < 0.2f) > 50, "the recoloured label's green letters");
        }

        // A cached label that becomes too short to be cached again ("OFF" to "ON") shows its new text, not the old picture.
        int Letters(Shot shot) => Count(shot, 640 + 250 - 120, 360 + 150 - 50, 240, 100, c => c.R > 0.8f && c.G > 0.8f);
        int five;
        host.Run(3, path);
        using (var shot = new Shot(path)) five = Letters(shot);
        over.Value = "W";
        host.Run(3, path);
        using (var shot = new Shot(path))
        {
            int one = Letters(shot);
            // One W should have about a fifth of the ink of five. With 900 pixels for five, one
            // comes to about 180, below the limit of 300, while the old cached picture would still
            // give 900. The lower limit catches a label that vanished.
            Assert.True(one > 20 && one < five / 3, $"one letter's ink is {one} pixels against {five} for five");
        }
    }

    /// <summary>
    /// The window's own UI renderer may have drawn frames for other tests, so a new one is hooked
    /// in to get a true first frame. The same points are then compared between that frame and a
    /// later one.
    /// </summary>
    [WindowFact]
    public void A_new_overlays_first_picture_shows_its_panels_as_every_later_one_does()
    {
        // The first frame a UI renderer draws has no plain program yet: its panels come from the
        // letters' white square. The window's first picture must look as the frames after it.
        var world = new World(new WorldOptions { Seed = 1 });
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EColor(0, 0, 0);
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        Element(world, "Opaque", canvas.Transform, new Vector2(-300, 0), new Vector2(200, 200)).AddComponent<EImage>().Color = new EColor(0.5f, 0.25f, 0.75f);
        Element(world, "Seethrough", canvas.Transform, new Vector2(0, 0), new Vector2(200, 200)).AddComponent<EImage>().Color = new EColor(1, 0, 0, 0.5f);
        Element(world, "Thin", canvas.Transform, new Vector2(300, 0), new Vector2(400, 3)).AddComponent<EImage>().Color = EColor.White;
        var label = Element(world, "Label", canvas.Transform, new Vector2(0, 200), new Vector2(400, 80)).AddComponent<Text>();
        label.Value = "WWWW";
        label.FontSize = 40;

        var host = window.Show(world);
        var renderer = host.Renderer;
        // Keeps the three overlay hooks together, because they must all come from the same UI
        // renderer and are restored as a set.
        var (overlay, picture, version) = (renderer.Overlay, renderer.OverlayPicture, renderer.OverlayPictureVersion);
        var fresh = new RaylibUiRenderer();
        renderer.Overlay = fresh.Draw;
        renderer.OverlayPicture = fresh.Picture;
        // A lambda, so the version is read anew at each call instead of being fixed at the value
        // it has now.
        renderer.OverlayPictureVersion = () => fresh.PictureVersion;
        var first = Path.Combine(Path.GetTempPath(), $"fernclaw-ui-first-{Environment.ProcessId}.png");
        var later = Path.Combine(Path.GetTempPath(), $"fernclaw-ui-later-{Environment.ProcessId}.png");
        try
        {
            // Must be the new renderer's first run, and one frame long; any frame before it would
            // use up the state under test.
            host.Run(1, first);
            host.Run(3, later);
        }
        finally
        {
            (renderer.Overlay, renderer.OverlayPicture, renderer.OverlayPictureVersion) = (overlay, picture, version);
            fresh.Dispose();
        }
        using var a = new Shot(first);
        using var b = new Shot(later);
        // The opaque panel covers x 240 to 440, so 439 is its last column and would show an edge
        // that is one pixel short. The line is only three pixels high around y = 360, so a small
        // vertical shift would miss it.
        foreach (var (x, y, expected, what) in new[]
        {
            (340f, 360f, new EColor(0.5f, 0.25f, 0.75f), "the opaque panel"),
            (439f, 360f, new EColor(0.5f, 0.25f, 0.75f), "the opaque panel's last column"),
            (640f, 360f, new EColor(0.5f, 0f, 0f), "the half see-through panel over black"),
            (940f, 360f, EColor.White, "the three-pixel line"),
        })
        {
            AssertNear(expected, b.At(x, y), $"{what}, in a later frame");
            var (p, q) = (a.At(x, y), b.At(x, y));
            // Allows one step of 255 per channel for rounding. AssertNear accepts about 15 steps,
            // too coarse to prove that two frames look the same.
            Assert.True(MathF.Abs(p.R - q.R) <= 1.5f / 255 && MathF.Abs(p.G - q.G) <= 1.5f / 255 && MathF.Abs(p.B - q.B) <= 1.5f / 255,
                $"{what}: {p} in the first frame, {q} later");
        }
    }

    /// <summary>
    /// Takes the bottom-left corner and the size, with the right and top edges excluded. Shot.At
    /// clamps its coordinates, so a rectangle reaching outside the picture would count border
    /// pixels more than once.
    /// </summary>
    static int Count(Shot shot, int x0, int y0, int w, int h, Func<EColor, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void Font_atlases_made_on_first_use_match_the_size_and_style_asked_for()
    {
        window.Show(new World(new WorldOptions { Seed = 1 })); // the atlases are textures: they need the window's OpenGL
        using var fonts = new UiFonts(null);
        // Without DejaVu the test ends as passed, not as skipped, since the size rules below apply
        // only to atlases made from that font.
        if (fonts.UsingFallback) return; // no DejaVu on this machine: the built-in font serves every size
        foreach (float px in new[] { 9f, 14, 15, 40, 41, 96, 200 })
            foreach (bool bold in new[] { false, true })
            {
                var f = fonts.For(px, bold);
                Assert.True(f.Owned, $"{px} px {(bold ? "bold" : "regular")} is a DejaVu atlas");
                // Together these two limits bound the atlas size: for 41 px it must be at least 41
                // and below 82, so letters are neither enlarged nor shrunk to half or less. Above
                // 96 px an atlas of 96 is enough, and below 14 px the upper limit stays at 28.
                Assert.True(f.BaseSize >= Math.Min(px, 96), $"{px} px drawn from the {f.BaseSize} px atlas");
                Assert.True(f.BaseSize < 2 * Math.Max(px, 14), $"{px} px not drawn from the far larger {f.BaseSize} px atlas");
                // A second request must return the same object; otherwise each call could build
                // another texture.
                Assert.Same(f, fonts.For(px, bold));
                Assert.True(f.TryGlyph('W', out int w) && f.Advance(w) > 0, $"{px} px has a W with a width");
            }
        Assert.NotSame(fonts.For(20, false), fonts.For(20, true));
        var symbols = fonts.SymbolsFor(90, false);
        // Symbols follow a different rule from letters: for 90 px an atlas of at most 40 px is
        // expected, and it must hold U+2605, the black star.
        Assert.True(symbols.BaseSize <= 40 && symbols.TryGlyph(0x2605, out _), $"the star comes from an atlas with symbols ({symbols.BaseSize} px)");
    }

    /// <summary>
    /// Centring splits the leftover width in two, which can put the line's start on a fraction of a
    /// pixel. If each glyph were then rounded on its own, some gaps would grow or shrink by a
    /// pixel.
    /// </summary>
    [WindowFact]
    public void Centred_lines_keep_every_gap_however_the_leftover_width_splits()
    {
        window.Show(new World(new WorldOptions { Seed = 1 }));
        using var fonts = new UiFonts(null);
        if (fonts.UsingFallback) return;
        const string text = "Test banner banner";
        var runs = new List<TextRun>();
        RichText.Parse(text, false, runs);
        var font = fonts.For(14, false);
        // An even, an odd and a fractional width give different leftovers, so at least one of them
        // puts the start of the line off a whole pixel.
        foreach (float width in new[] { 320f, 321f, 320.5f })
        {
            var layout = new TextLayout();
            layout.Build(fonts, text, runs, 0, 14, width, 50, TextAnchor.MiddleCenter, true, false, 1f);
            for (int i = 0; i + 1 < layout.Glyphs.Count; i++)
            {
                // Pairs glyph i with character i. This holds because the text has no markup, fits
                // on one line and its spaces have glyphs too; another test text must keep to that.
                font.TryGlyph(text[i], out int g);
                // Compares exactly, without a tolerance, because a gap that is off by a fraction
                // is the very thing being tested.
                Assert.True(layout.Glyphs[i + 1].X - layout.Glyphs[i].X == font.Advance(g),
                    $"in {width} px, the gap after '{text[i]}' is {layout.Glyphs[i + 1].X - layout.Glyphs[i].X} px, not its advance {font.Advance(g)}");
            }
        }
    }

    /// <summary>
    /// The button covers x 540 to 740 and y 320 to 400. The frame is sampled 2 pixels outside its
    /// left and top edges, and 10 pixels out must be background again.
    /// </summary>
    [WindowFact]
    public void The_gamepad_focus_is_framed_in_its_colour_only_while_the_gamepad_is_the_device_in_use()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EColor(0, 0, 0);
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var go = Element(world, "Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80));
        go.AddComponent<EImage>().Color = new EColor(0.5f, 0.5f, 0.5f);
        var button = go.AddComponent<Button>();
        var events = world.Ui.EventSystem;
        events.FocusColor = new EColor(1, 0, 0);
        events.SetFocus(button);
        world.Input.LastDevice = InputDevice.Gamepad;

        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-focus-{Environment.ProcessId}.png");
        var host = window.Show(world);
        host.Run(3, path);
        using (var shot = new Shot(path))
        {
            AssertNear(new EColor(1, 0, 0), shot.At(640 - 102, 360), "the frame just left of the button");
            AssertNear(new EColor(1, 0, 0), shot.At(640, 360 + 42), "the frame just above it");
            AssertNear(new EColor(0.5f, 0.5f, 0.5f), shot.At(640 - 90, 360), "the button inside its frame");
            AssertNear(new EColor(0, 0, 0), shot.At(640 - 110, 360), "outside the frame");
        }

        // The focus itself stays on the button and only the device changes, so a missing frame in
        // the second picture is due to the device alone.
        world.Input.LastDevice = InputDevice.KeyboardMouse;
        var mousePath = Path.Combine(Path.GetTempPath(), $"fernclaw-focus-mouse-{Environment.ProcessId}.png");
        host.Run(3, mousePath);
        using (var shot = new Shot(mousePath)) AssertNear(new EColor(0, 0, 0), shot.At(640 - 102, 360), "no frame for the mouse");
    }

    /// <summary>Gives its image another colour every frame, between two.</summary>
    sealed class Blink : Behaviour
    {
        public EColor A, B;
        protected override void Update()
        {
            var img = GetComponent<EImage>()!;
            // Compares with A exactly, and any colour other than A turns into A. The image must
            // therefore start at one of the two for the alternation to hold from the first frame.
            img.Color = img.Color == A ? B : A;
        }
    }

    /// <summary>A world at "Low" (a 3D view drawn smaller than the window) under a grey clear, with a canvas over it.</summary>
    static (World World, Canvas Canvas) ViewUnderCanvas()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Quality.SetQualityLevel(0);
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // The grey shows through translucent panels and enters the expected colours: half red over
        // 0.2 gives (0.6, 0.1, 0.1).
        cam.BackgroundColor = new EColor(0.2f, 0.2f, 0.2f);
        return (world, world.CreateObject("Canvas").AddComponent<Canvas>());
    }

    /// <summary>
    /// A world with a 3D view drawn smaller than the window (the "Low" quality), under a grey
    /// clear, so a still overlay goes into the picture laid over the view: a translucent red
    /// panel at the left, a green one in the middle (big enough for the still graphics to cover
    /// over a quarter of the window) with a blinking square on it and a white
    /// square over a corner of that, later in the order, and at the right a mask that clips a
    /// wide white bar to its own square.
    /// </summary>
    static (World World, EImage Red, EImage Blinking) StillAndBlinking()
    {
        var (world, canvas) = ViewUnderCanvas();
        var red = Element(world, "Red", canvas.Transform, new Vector2(-400, 0), new Vector2(200, 200)).AddComponent<EImage>();
        red.Color = new EColor(1, 0, 0, 0.5f);
        // 560 × 480 is about 29 % of the 1280 × 720 window, so this panel alone passes the
        // quarter. Shrinking it could stop the picture from being used and break the tests that
        // count its items.
        Element(world, "Green", canvas.Transform, Vector2.Zero, new Vector2(560, 480)).AddComponent<EImage>().Color = new EColor(0, 1, 0);
        var blinking = Element(world, "Blinking", canvas.Transform, Vector2.Zero, new Vector2(100, 100)).AddComponent<EImage>();
        var blink = blinking.GameObject.AddComponent<Blink>();
        blink.A = new EColor(0, 0, 1);
        blink.B = new EColor(1, 1, 0);
        blinking.Color = blink.A;
        // Covers x 660 to 720 and y 380 to 440, overlapping the blinking square's upper right
        // corner. It keeps still itself, but has to be drawn after the square.
        Element(world, "White", canvas.Transform, new Vector2(50, 50), new Vector2(60, 60)).AddComponent<EImage>().Color = EColor.White;
        var mask = Element(world, "Mask", canvas.Transform, new Vector2(400, 0), new Vector2(100, 100));
        mask.AddComponent<EImage>().Color = new EColor(0, 0, 0.5f);
        mask.AddComponent<Mask>();
        Element(world, "Bar", mask.Transform, Vector2.Zero, new Vector2(400, 40)).AddComponent<EImage>().Color = EColor.White;
        return (world, red, blinking);
    }

    /// <summary>
    /// Draws the same scene twice, first straight and then from the kept picture, and expects the
    /// same colours. It then changes one panel and allows a single frame for the change to show.
    /// </summary>
    [WindowFact]
    public void A_still_overlay_shown_from_its_picture_looks_as_drawn_straight_and_shows_a_change_at_once()
    {
        var (world, red, blinking) = StillAndBlinking();
        // With the blinking stopped, all six graphics are still, which is why the picture is
        // expected to hold six items.
        blinking.GameObject.GetComponent<Blink>()!.Enabled = false;
        var host = window.Show(world);
        var straightPath = Path.Combine(Path.GetTempPath(), $"fernclaw-picture-straight-{Environment.ProcessId}.png");
        var picturePath = Path.Combine(Path.GetTempPath(), $"fernclaw-picture-kept-{Environment.ProcessId}.png");
        try
        {
            host.Ui.KeepPicture = false;
            host.Run(3, straightPath);
            host.Ui.KeepPicture = true;
            // A graphic enters the picture only after it has kept still for a while, so this runs
            // far longer than the 3 frames above. The counts that follow prove the picture was
            // really in use; without them the comparison could pass with both shots drawn
            // straight.
            host.Run(40, picturePath);
            Assert.Equal(6, host.Ui.Stats.PictureItems);
            Assert.Equal(0, host.Ui.Stats.Items); // nothing drawn straight
            using (var straight = new Shot(straightPath))
            using (var kept = new Shot(picturePath))
            {
                foreach (var (x, y, what) in new[] { (240f, 360f, "the translucent panel over the view"), (600, 320, "the green panel"), (640, 360, "the square on it"), (680, 400, "the white square over its corner"), (100, 100, "the view alone"),
                             (1040, 360, "the bar inside the mask"), (1140, 360, "the bar cut off by the mask") })
                    AssertNear(straight.At(x, y), kept.At(x, y), $"{what}, from the picture as drawn straight");
                AssertNear(EColor.White, kept.At(1040, 360), "the bar inside the mask");
                AssertNear(new EColor(0.2f, 0.2f, 0.2f), kept.At(1140, 360), "the view where the mask cuts the bar off");
            }

            red.Color = new EColor(0, 0, 1, 0.5f);
            host.Run(1, picturePath);
            using (var changed = new Shot(picturePath))
                AssertNear(new EColor(0.1f, 0.1f, 0.6f), changed.At(240, 360), "the panel's new colour in the next frame");
        }
        finally
        {
            host.Ui.KeepPicture = true;
        }
    }

    /// <summary>
    /// The small panel covers about 4 % of the window and the big one about 46 %, so the picture is
    /// worth using only while the big one is visible. The test goes through picture, straight and
    /// picture again, changing the small panel in the middle stage.
    /// </summary>
    [WindowFact]
    public void Still_graphics_covering_little_of_the_window_are_drawn_straight_and_the_picture_is_made_afresh_when_used_again()
    {
        // A hunt's labels and icons: laying a picture over the view would cost a window-sized
        // read for a tenth of the window.
        var (world, canvas) = ViewUnderCanvas();
        var small = Element(world, "Small", canvas.Transform, new Vector2(-300, 0), new Vector2(200, 200)).AddComponent<EImage>();
        small.Color = new EColor(1, 0, 0);
        var big = Element(world, "Big", canvas.Transform, new Vector2(200, 0), new Vector2(700, 600)).AddComponent<EImage>();
        big.Color = new EColor(0, 1, 0);
        var host = window.Show(world);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-picture-share-{Environment.ProcessId}.png");
        host.Run(40);
        Assert.Equal(2, host.Ui.Stats.PictureItems);

        // The big panel fades out: what keeps still is the small one alone, drawn straight.
        big.Color = new EColor(0, 1, 0, 0);
        host.Run(40, path);
        // The small panel has not changed and is still, yet it leaves the picture too, because the
        // choice depends on the area that all still graphics cover together.
        Assert.Equal(0, host.Ui.Stats.PictureItems);
        using (var shot = new Shot(path))
            AssertNear(new EColor(1, 0, 0), shot.At(340, 360), "the small panel, drawn straight");

        // The small one changes while drawn straight; once the big one is back, the picture
        // holds both again and shows the small one as it is now.
        small.Color = new EColor(0, 0, 1);
        host.Run(200);
        big.Color = new EColor(0, 1, 0);
        host.Run(40, path);
        Assert.Equal(2, host.Ui.Stats.PictureItems);
        using (var shot = new Shot(path))
        {
            // Red here would mean that the picture from the first stage was brought back without
            // noticing the change made while it was out of use.
            AssertNear(new EColor(0, 0, 1), shot.At(340, 360), "the small panel's new colour, from the picture");
            AssertNear(new EColor(0, 1, 0), shot.At(840, 360), "the big panel, from the picture");
        }
        File.Delete(path);
    }

    /// <summary>
    /// Of the six graphics, the blinking square and the white one over it stay out of the picture.
    /// The white one is still, but baked into the picture it would end up beneath the square.
    /// </summary>
    [WindowFact]
    public void A_graphic_that_keeps_changing_is_drawn_over_the_picture_with_what_lies_over_it_in_the_order()
    {
        var (world, _, blinking) = StillAndBlinking();
        var host = window.Show(world);
        host.Run(40);
        Assert.Equal(4, host.Ui.Stats.PictureItems); // the red and the green panel, the mask and its bar
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-picture-live-{Environment.ProcessId}.png");
        host.Run(1, path);
        // Read after the run, so it is the colour of the frame just saved; read before, it would
        // be the other of the two.
        var now = blinking.Color;
        using var shot = new Shot(path);
        AssertNear(now, shot.At(610, 330), "the blinking square in this frame's colour");
        AssertNear(EColor.White, shot.At(690, 410), "the white square still over its corner");
        AssertNear(new EColor(0, 1, 0), shot.At(520, 240), "the green panel under it, from the picture");
    }

    [WindowFact]
    public void Graphics_and_the_view_under_an_opaque_panel_over_the_window_are_not_drawn_and_show_again_once_it_lets_them_through()
    {
        // A full-screen promotion over a menu whose gift card keeps pulsing: the card must not
        // pull the whole promotion out of the picture to be drawn straight every frame.
        var (world, _, blinking) = StillAndBlinking();
        var canvas = blinking.GameObject.Transform.Parent!;
        var cover = world.CreateObject("Cover", canvas).AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size stretch the cover over its whole parent.
        // As the canvas's last child it lies above all the other graphics.
        cover.AnchorMin = Vector2.Zero;
        cover.AnchorMax = Vector2.One;
        cover.SizeDelta = Vector2.Zero;
        var panel = cover.GameObject.AddComponent<EImage>();
        panel.Color = new EColor(0, 0.5f, 0.5f);
        var host = window.Show(world);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-picture-cover-{Environment.ProcessId}.png");
        try
        {
            host.Run(40, path);
            // The square goes on changing beneath the cover. Were it still counted as visible, it
            // and the cover above it would have to be drawn straight, and neither count would
            // match.
            Assert.Equal(0, host.Ui.Stats.Items); // the blinking square is not drawn at all
            Assert.Equal(1, host.Ui.Stats.PictureItems); // the panel alone is in the picture
            Assert.Equal(0, host.Renderer.Stats.Cameras); // nor is the view under it
            using (var shot = new Shot(path))
                AssertNear(new EColor(0, 0.5f, 0.5f), shot.At(610, 330), "the panel over the blinking square");

            // See-through, it hides nothing: the square is drawn under it, in this frame's colour.
            panel.Color = new EColor(0, 0.5f, 0.5f, 0.5f);
            // A single frame is allowed, so the hidden square and the camera's view must return at
            // once and not after a settling time.
            host.Run(1, path);
            var now = blinking.Color;
            Assert.Equal(1, host.Renderer.Stats.Cameras);
            using (var shot = new Shot(path))
            {
                // Half of the panel adds (0, 0.25, 0.25) to half of the colour beneath: a blue
                // square gives (0, 0.25, 0.75), a yellow one (0.5, 0.75, 0.25).
                AssertNear(new EColor(now.R * 0.5f, 0.25f + now.G * 0.5f, 0.25f + now.B * 0.5f), shot.At(610, 330), "the blinking square through the panel");
                AssertNear(new EColor(0.1f, 0.35f, 0.35f), shot.At(100, 100), "the view through the panel");
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Allows 0.06 per channel, about 15 steps of 255, for rounding and blending. Alpha is not
    /// compared, since Shot.At does not read it.
    /// </summary>
    static void AssertNear(EColor expected, EColor actual, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= 0.06f && MathF.Abs(expected.G - actual.G) <= 0.06f && MathF.Abs(expected.B - actual.B) <= 0.06f,
            $"{what}: expected about {expected}, got {actual}");

    /// <summary>
    /// Holds a screenshot in native memory until Dispose. The pixels are loaded in full by the
    /// constructor, so a test may overwrite or delete the file while a Shot is open.
    /// </summary>
    sealed class Shot : IDisposable
    {
        readonly Raylib_cs.Image image;

        public Shot(string path)
        {
            image = Raylib_cs.Raylib.LoadImage(path);
            // LoadImage reports a failure by an empty image, not an exception, so the width is
            // checked here; otherwise At would clamp against a negative limit.
            Assert.True(image.Width > 0, $"the screenshot {path} could not be read");
        }

        /// <summary>The pixel at engine screen coordinates (origin bottom-left).</summary>
        public EColor At(float x, float y)
        {
            int px = Math.Clamp((int)x, 0, image.Width - 1);
            // Image rows count from the top, so y is flipped: in a picture 720 high, y = 0 reads
            // row 719 and y = 360 reads row 359. Fractions are cut off and points outside read the
            // nearest border pixel.
            int py = Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1);
            var c = Raylib_cs.Raylib.GetImageColor(image, px, py);
            return new EColor(c.R / 255f, c.G / 255f, c.B / 255f);
        }

        public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
    }
}
