/*
 * Pins down the arithmetic that turns anchors, pivots, offsets and canvas scale into screen
 * pixels. Each test builds a canvas on a screen of known size, places elements and compares their
 * rectangles or positions with values worked out by hand. No test steps a frame: results are read
 * straight after a change, so the layout has to be up to date whenever it is asked for.
 */
using System.Numerics;

namespace Fernclaw.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The reference is 1280 by 720. On a 1280 by 1024 screen the width ratio is 1 and the height
    /// ratio 1.4222; a match of 0.5 gives the square root of their product, 1.1926, where a plain
    /// average would give 1.2111.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(1280, 1024, 0f, 1f)]       // matching width: the taller screen changes nothing
    [InlineData(1280, 1024, 1f, 1.4222f)]  // matching height: 1024 / 720
    [InlineData(1280, 1024, 0.5f, 1.1926f)] // half way, geometrically
    public void A_canvas_scales_its_reference_resolution_to_the_screen(int w, int h, float match, float expected)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        var r = canvas.RectTransform.GetScreenRect();
        Assert.Equal(new RectF(0, 0, w, h), r);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_an_element_in_screen_pixels_under_canvas_scaling()
    {
        var f = new UiFixture(1920, 1080); // 1.5 pixels per unit
        var canvas = f.Canvas();

        // Top-right corner, 10 units in from both edges.
        var corner = f.World.CreateObject("Corner", canvas.Transform).AddComponent<RectTransform>();
        // The pivot follows the anchor here, so the offset moves the element's own top-right
        // corner to (1905, 1065), and its 150 by 75 pixels extend left and down from there.
        corner.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        Assert.Equal(new RectF(1920 - 15 - 150, 1080 - 15 - 75, 150, 75), corner.GetScreenRect());

        // A child stretched over its parent with a 5-unit inset.
        var fill = f.World.CreateObject("Fill", corner.Transform).AddComponent<RectTransform>();
        fill.StretchToParent(5);
        Assert.Equal(new RectF(1755 + 7.5f, 990 + 7.5f, 135, 60), fill.GetScreenRect());
        // Rect is in unscaled canvas units measured from the pivot, so the 100 by 50 parent less 5
        // on each side gives 90 by 40 about the centre.
        Assert.Equal(new RectF(-45, -20, 90, 40), fill.Rect);

        // A bar anchored across the bottom of the screen, 40 units high.
        var bar = f.World.CreateObject("Bar", canvas.Transform).AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = Vector2.Zero;
        // The size is added to the span between the anchors: zero keeps the full width, and with
        // both y anchors at 0 the height is 40 units, or 60 pixels.
        bar.SizeDelta = new Vector2(0, 40);
        Assert.Equal(new RectF(0, 0, 1920, 60), bar.GetScreenRect());

        // The layout follows a later change of a parent.
        corner.AnchoredPosition = new Vector2(-20, -10);
        Assert.Equal(1755 - 15 + 7.5f, fill.GetScreenRect().X);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot_and_screen_positions_round_trip()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = f.Element("Panel", canvas, new Vector2(100, 0), new Vector2(200, 100));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var pr = panel.GetComponent<RectTransform>()!;
        Assert.Equal(new RectF(740 - 200, 360 - 100, 400, 200), pr.GetScreenRect());

        var child = f.Element("Child", panel.GetComponent<RectTransform>()!, new Vector2(50, 0), new Vector2(10, 10)).GetComponent<RectTransform>()!;
        // The parent's scale also stretches the child's offset: 740 + 50 * 2 = 840.
        Assert.Equal(new Vector3(840, 360, 0), child.Position);

        child.SetScreenPosition(new Vector2(700, 300));
        Assert.Equal(new Vector3(700, 300, 0), child.Position);
        // Setting a screen position divides by that scale again: (700 - 740) / 2 = -20 and (300 -
        // 360) / 2 = -30.
        Assert.Equal(new Vector2(-20, -30), child.AnchoredPosition);
    }

    [Fact]
    public void The_layout_follows_the_window_size()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var e = f.Element("E", canvas, Vector2.Zero, new Vector2(100, 100)).GetComponent<RectTransform>()!;
        Assert.Equal(new RectF(590, 310, 100, 100), e.GetScreenRect());
        // Twice the reference size doubles the scale factor, so the centred 100-unit square
        // becomes 200 pixels about (1280, 720).
        f.World.Screen.Width = 2560;
        f.World.Screen.Height = 1440;
        Assert.Equal(new RectF(1180, 620, 200, 200), e.GetScreenRect());
    }
}
