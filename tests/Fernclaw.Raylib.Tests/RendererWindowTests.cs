/*
 * Draws worlds in a real raylib window and judges the renderer by screenshot pixels, frame
 * statistics and the GPU handles of meshes and textures. A typical test registers a scene, loads
 * it, steps the world by zero seconds so that its objects can be found, gets a host from
 * window.Show, and calls Run with a frame count and a screenshot path. Shot then reads the picture
 * back, and a camera's WorldToScreenPoint says which pixel belongs to which object. The window is
 * shared between tests, so one that resizes it must restore 1280 by 720, the size the fixed sample
 * positions assume.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Samples;

using EColor = Fernclaw.Engine.Color;

namespace Fernclaw.Raylib.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps two tests from drawing
/// into the shared window at the same time. The fixture in the constructor is how they get at that
/// window.
/// </summary>
[Collection("Window")]
public class RendererWindowTests(WindowFixture window)
{
    /// <summary>A screenshot read back as pixels, indexed with the engine's screen coordinates (origin bottom-left).</summary>
    sealed class Shot : IDisposable
    {
        readonly Raylib_cs.Image image;
        public int Width => image.Width;
        public int Height => image.Height;

        /// <summary>
        /// raylib reports a failed load as an empty image instead of throwing, so the width is
        /// checked here; otherwise later colour checks would fail with misleading messages.
        /// </summary>
        public Shot(string path)
        {
            image = Raylib_cs.Raylib.LoadImage(path);
            Assert.True(image.Width > 0, $"the screenshot {path} could not be read");
        }

        /// <summary>
        /// Image rows count from the top and screen coordinates from the bottom, so y is turned
        /// over: in a picture 720 high, screenY 719 reads row 0 and screenY 0 reads row 719.
        /// Positions outside the picture are clamped to the nearest edge pixel, so a point that is
        /// off screen still gives a colour and not an error.
        /// </summary>
        public EColor At(float x, float screenY)
        {
            int px = Math.Clamp((int)x, 0, Width - 1);
            int py = Math.Clamp(Height - 1 - (int)screenY, 0, Height - 1);
            var c = Raylib_cs.Raylib.GetImageColor(image, px, py);
            return new EColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }

        /// <summary>
        /// The pixels live in native memory that the garbage collector does not manage, so a Shot
        /// has to be disposed, and At must not be called afterwards.
        /// </summary>
        public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Red, green and blue are compared one by one and alpha is ignored. A tolerance of 0.05 allows
    /// about 13 of the 255 steps in a channel.
    /// </summary>
    static void AssertNear(EColor expected, EColor actual, float tolerance, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected about {expected}, got {actual}");

    static void AssertBetween(EColor a, EColor b, EColor actual, string what)
    {
        // The two bounds may come in either order, since for some channels a is the larger and for
        // others b. The slack of 0.03 is about 8 of 255 steps, room for rounding on the way to the
        // file.
        static bool In(float x, float p, float q) => x >= MathF.Min(p, q) - 0.03f && x <= MathF.Max(p, q) + 0.03f;
        Assert.True(In(actual.R, a.R, b.R) && In(actual.G, a.G, b.G) && In(actual.B, a.B, b.B), $"{what}: {actual} is not between {a} and {b}");
    }

    /// <summary>
    /// One picture of the demo serves for a chain of checks, from the sky down to the letters of
    /// the label. Thresholds are loose on purpose where light and shading decide the exact colour,
    /// and compare channels or places with each other instead.
    /// </summary>
    [WindowFact]
    public void The_demo_scene_shows_sky_lit_objects_and_the_weapon_in_a_real_window()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        DemoScene.Register(world);
        world.Scenes.LoadScene(DemoScene.Name);
        world.Step(0);
        // The process id in the name keeps test runs that happen side by side from overwriting
        // each other's picture.
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-demo-{Environment.ProcessId}.png");
        var host = window.Show(world);
        // Run hands back the number of frames it ran, so a loop that ended early is caught here,
        // before the picture is examined.
        Assert.Equal(5, host.Run(5, path));
        Assert.Equal(1280, world.Screen.Width);
        Assert.Equal(720, world.Screen.Height);
        // The two cameras are the main one and the weapon camera that draws the rifle over the
        // world.
        Assert.True(host.Renderer.Stats.Cameras == 2, $"{host.Renderer.Stats.Cameras} cameras drew");
        Assert.True(host.Renderer.Stats.DrawCalls > 10, $"{host.Renderer.Stats.DrawCalls} draw calls");
        Assert.True(File.Exists(path), "--screenshot wrote no file");
        using var shot = new Shot(path);
        Assert.Equal(1280, shot.Width);

        // Sky: the top of the picture is sky, between the horizon colour and the zenith colour, and
        // deeper blue than lower down (the camera looks 8 degrees down, so the zenith is not in view).
        var rs = world.Render;
        var top = shot.At(640, 719);
        AssertBetween(rs.SkyHorizonColor, rs.SkyTopColor, top, "sky at the top");
        var lowerSky = shot.At(640, 600);
        // Blue minus red measures how deep the blue is regardless of brightness, so a sky that
        // only gets lighter or darker with height does not pass.
        Assert.True(top.B - top.R > lowerSky.B - lowerSky.R + 0.03f, $"the sky deepens upward: {top} at the top, {lowerSky} lower");

        // The terrain (over 65,535 vertices, so uploaded in parts) fills the lower picture: ground, not sky.
        foreach (var (gx, gy) in new[] { (400f, 150f), (1000f, 60f), (150f, 300f) })
        {
            var ground = shot.At(gx, gy);
            Assert.True(ground.G > ground.B + 0.1f, $"ground at ({gx}, {gy}) is {ground}");
        }

        // The red sphere, lit by the sun from behind the camera, where the main camera projects it.
        var cam = Camera.Main(world)!;
        var center = world.Find("Red Sphere")!.Transform.Position;
        var onScreen = cam.WorldToScreenPoint(center);
        // This must come before the pixel is read: At clamps, so a sphere projected outside the
        // window would otherwise be judged by some edge pixel.
        Assert.InRange(onScreen.X, 100, 1180);
        var sphere = shot.At(onScreen.X, onScreen.Y);
        Assert.True(sphere.R > 0.6f && sphere.G < 0.25f && sphere.B < 0.25f, $"the sphere's centre at {onScreen} is {sphere}");

        // Its upper side faces the sun and is brighter than its underside.
        var upper = shot.At(onScreen.X, cam.WorldToScreenPoint(center + new Vector3(0, 1.5f, -0.8f)).Y);
        var lower = shot.At(onScreen.X, cam.WorldToScreenPoint(center + new Vector3(0, -1.6f, -0.8f)).Y);
        // Both points share the same screen column and differ in height, so the difference comes
        // from the light. Red alone is compared because the sphere's green and blue are close to
        // nothing.
        Assert.True(upper.R > lower.R + 0.1f, $"lit top {upper} against shaded bottom {lower}");

        // The rifle, on a layer only the weapon camera draws, is drawn over the world in gunmetal grey.
        var weaponCam = world.Find("Weapon Camera")!.GetComponent<Camera>()!;
        var body = world.Find("Rifle")!.Transform.TransformPoint(new Vector3(0, 0, -0.1f));
        // The rifle has to be projected with the camera that draws it; the main camera's view
        // could put the same point at another pixel.
        var gunPx = weaponCam.WorldToScreenPoint(body);
        var gun = shot.At(gunPx.X, gunPx.Y);
        Assert.True(gun.R < 0.3f && gun.G < 0.3f && gun.B < 0.3f, $"the rifle at {gunPx} is {gun}");

        // The UI panel: white and yellow letters inside the label's rectangle, none in the sky just below it.
        var labelRect = world.Find("Demo Label")!.GetComponent<RectTransform>()!.GetScreenRect();
        // A label reaching above 600 leaves sky in the row 40 pixels under it, which the
        // whiteBelow count relies on.
        Assert.True(labelRect.Width > 100 && labelRect.YMax > 600, $"label at {labelRect}");
        int white = 0, yellow = 0, whiteBelow = 0;
        for (float x = labelRect.X; x < labelRect.XMax; x += 1)
        {
            for (float y = labelRect.Y; y < labelRect.YMax; y += 1)
            {
                var c = shot.At(x, y);
                // White needs blue above 0.85 and yellow needs it below 0.45, so no pixel is
                // counted as both.
                if (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) white++;
                if (c.R > 0.8f && c.G > 0.6f && c.B < 0.45f) yellow++;
            }
            var below = shot.At(x, labelRect.Y - 40);
            if (below.R > 0.85f && below.G > 0.85f && below.B > 0.85f) whiteBelow++;
        }
        Assert.True(white > 200, $"white letters in the label: {white} pixels");
        Assert.True(yellow > 40, $"yellow key names in the label: {yellow} pixels");
        // This shows that the white pixels counted above are letters and not a bright sky, which
        // would have turned up in this row too.
        Assert.Equal(0, whiteBelow);
        File.Delete(path);
    }

    [WindowFact]
    public void Camera_masks_viewports_and_render_textures_are_honoured()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("Masks", w =>
        {
            w.Render.Fog = false;
            // With fog off and unlit materials, the colour given here should reach the screenshot
            // nearly unchanged, so a tight tolerance of 0.06 can be used.
            var green = new Material(new EColor(0.1f, 0.9f, 0.1f)) { Unlit = true };
            var blue = new Material(new EColor(0.1f, 0.1f, 0.9f)) { Unlit = true };
            var a = w.CreateObject("Green wall");
            a.Transform.Position = new Vector3(0, 0, 10);
            MeshRenderer.AddTo(a, MeshBuilder.Box(new Vector3(40, 40, 1)), green);
            var b = w.CreateObject("Blue wall");
            b.Layer = 9;
            b.Transform.Position = new Vector3(0, 0, 8);
            MeshRenderer.AddTo(b, MeshBuilder.Box(new Vector3(40, 40, 1)), blue);

            // Left half: everything but layer 9 (so the green wall behind shows).
            var left = w.CreateObject("Left").AddComponent<Camera>();
            left.Rect = new RectF(0, 0, 0.5f, 1);
            // 1 << 9 is the bit of layer 9, and the complement sets the other bits and clears that
            // one. The blue wall on layer 9 is therefore skipped although it stands in front, at z
            // 8 against z 10.
            left.CullingMask = ~(1 << 9);
            // Right half: all layers (the blue wall in front hides the green).
            var right = w.CreateObject("Right").AddComponent<Camera>();
            // The viewport is given in fractions of the window: of 1280 pixels this camera gets
            // 640 to 1279, so x 960 below is the middle of its half and x 320 the middle of the
            // other.
            right.Rect = new RectF(0.5f, 0, 0.5f, 1);
            // An off camera (empty mask, depth-only) draws nothing at all.
            var off = w.CreateObject("Off").AddComponent<Camera>();
            off.CullingMask = 0;
            off.ClearFlags = CameraClearFlags.DepthOnly;
            off.Depth = 5;
            // A camera that draws into a texture (a scope view) sees only the blue layer.
            var scope = w.CreateObject("Scope").AddComponent<Camera>();
            scope.CullingMask = 1 << 9;
            scope.ClearFlags = CameraClearFlags.SolidColor;
            scope.BackgroundColor = new EColor(1, 0, 0);
            scope.TargetTexture = new RenderTexture(64, 32);
            // A 10 degree view sees only about 1.3 units of height at the wall's front face, 7.5
            // units away. The wall is 40 units wide and high, so it fills the texture and the red
            // background should not show.
            scope.FieldOfView = 10;
            scope.Depth = -1;
        });
        world.Scenes.LoadScene("Masks");
        world.Step(0);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-masks-{Environment.ProcessId}.png");
        var host = window.Show(world);
        host.Run(3, path);
        // Left, right and scope are counted; the camera with the empty mask is not, although it
        // exists and is switched on.
        Assert.Equal(3, host.Renderer.Stats.Cameras);
        var target = world.Find("Scope")!.GetComponent<Camera>()!.TargetTexture!;
        // The texture is copied back from the GPU into an image that has to be unloaded by hand.
        // The pixel read is the middle of 64 by 32, so the answer does not depend on which way up
        // the copy arrives.
        var scopeImage = Raylib_cs.Raylib.LoadImageFromTexture(Fernclaw.Raylib.Rendering.GpuResources.GetRenderTexture(target));
        var inScope = Raylib_cs.Raylib.GetImageColor(scopeImage, 32, 16);
        Raylib_cs.Raylib.UnloadImage(scopeImage);
        // These are bytes from 0 to 255, not fractions: a channel of 0.9 is about 230 and one of
        // 0.1 about 26, well to either side of the limits 200 and 60.
        Assert.True(inScope.B > 200 && inScope.G < 60 && inScope.R < 60, $"the scope texture shows {inScope.R},{inScope.G},{inScope.B}");
        using var shot = new Shot(path);
        AssertNear(new EColor(0.1f, 0.9f, 0.1f), shot.At(320, 360), 0.06f, "left half sees past the masked wall");
        AssertNear(new EColor(0.1f, 0.1f, 0.9f), shot.At(960, 360), 0.06f, "right half sees the near wall");
        File.Delete(path);
    }

    [WindowFact]
    public void A_camera_under_one_that_clears_the_whole_picture_again_is_not_drawn()
    {
        // The later camera clears the whole picture: the one under it is not drawn; it clears
        // its left half only: the one under it shows on the right.
        Covered(1f, drawn: 1);
        Covered(0.5f, drawn: 2);
    }

    /// <summary>
    /// Puts a camera that clears to red under a later one whose viewport starts at the left edge
    /// and takes the given share of the window's width, then checks how many cameras drew and what
    /// both halves show.
    /// </summary>
    void Covered(float width, int drawn)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("Covered", w =>
        {
            w.Render.Fog = false;
            var wall = w.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 0, 10);
            MeshRenderer.AddTo(wall, MeshBuilder.Box(new Vector3(40, 40, 1)), new Material(new EColor(0.1f, 0.9f, 0.1f)) { Unlit = true });
            var under = w.CreateObject("Under").AddComponent<Camera>();
            under.ClearFlags = CameraClearFlags.SolidColor;
            // With an empty mask this camera can contribute nothing but its red background, so red
            // in the picture proves that it was drawn. It differs from a camera that draws nothing
            // at all, because it still clears to a colour.
            under.CullingMask = 0;
            under.BackgroundColor = new EColor(0.9f, 0.1f, 0.1f);
            var over = w.CreateObject("Over").AddComponent<Camera>();
            over.Depth = 5;
            over.Rect = new RectF(0, 0, width, 1);
        });
        world.Scenes.LoadScene("Covered");
        world.Step(0);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-covered-{Environment.ProcessId}.png");
        var host = window.Show(world);
        host.Run(3, path);
        Assert.Equal(drawn, host.Renderer.Stats.Cameras);
        using var shot = new Shot(path);
        AssertNear(new EColor(0.1f, 0.9f, 0.1f), shot.At(320, 360), 0.06f, "the camera over it sees the wall");
        // Pixel 960 lies inside the upper camera when it covers the whole width, giving the green
        // wall. At a width of 0.5 that camera ends at pixel 639, so the red from underneath must
        // show.
        AssertNear(width < 1 ? new EColor(0.9f, 0.1f, 0.1f) : new EColor(0.1f, 0.9f, 0.1f), shot.At(960, 360), 0.06f, "the right half");
        File.Delete(path);
    }

    [WindowFact]
    public void A_depth_only_camera_draws_over_the_world_however_near_the_world_is_and_keeps_its_own_order()
    {
        // The world's wall is nearer than anything the overlay camera sees (a gun poking into a
        // fence): the overlay still covers it, and its own near box hides its far one.
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("Overlay camera", w =>
        {
            w.Render.Fog = false;
            var wall = w.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 0, 1);
            MeshRenderer.AddTo(wall, MeshBuilder.Box(new Vector3(40, 40, 0.1f)), new Material(new EColor(0.1f, 0.1f, 0.9f)) { Unlit = true });
            var far = w.CreateObject("Far box");
            far.Layer = 10;
            // This box spans x from -1 to 2 and the near one x from -1 to 0. They overlap on the
            // left, where depth order matters, and on the right the far box is seen alone.
            far.Transform.Position = new Vector3(0.5f, 0, 6);
            MeshRenderer.AddTo(far, MeshBuilder.Box(new Vector3(3, 2, 0.5f)), new Material(new EColor(0.9f, 0.1f, 0.1f)) { Unlit = true });
            var near = w.CreateObject("Near box");
            near.Layer = 10;
            near.Transform.Position = new Vector3(-0.5f, 0, 4);
            MeshRenderer.AddTo(near, MeshBuilder.Box(new Vector3(1, 1, 0.5f)), new Material(new EColor(0.1f, 0.9f, 0.1f)) { Unlit = true });
            var main = w.CreateObject("Main").AddComponent<Camera>();
            // The main camera leaves out layer 10 and the overlay camera draws only layer 10, so a
            // box in the picture can have come from the overlay alone.
            main.CullingMask = ~(1 << 10);
            var overlay = w.CreateObject("Overlay").AddComponent<Camera>();
            overlay.CullingMask = 1 << 10;
            overlay.ClearFlags = CameraClearFlags.DepthOnly;
            overlay.Depth = 1;
        });
        world.Scenes.LoadScene("Overlay camera");
        world.Step(0);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-overlay-camera-{Environment.ProcessId}.png");
        var host = window.Show(world);
        // Both cameras keep their default pose and field of view, so the main camera's projection
        // is also right for what the overlay draws.
        var cam = world.Find("Main")!.GetComponent<Camera>()!;
        // A scaled single-sample view, a scaled multisampled one (resolved into the scaled
        // target before it is stretched) and a full-size multisampled one.
        foreach (int quality in new[] { 0, 1, 2 })
        {
            // The same host goes on drawing while the level changes, so it must also cope with
            // switching its targets between the three kinds.
            world.Quality.SetQualityLevel(quality);
            host.Run(3, path);
            Assert.Equal(2, host.Renderer.Stats.Cameras);
            using var shot = new Shot(path);
            // The sampled points lie on the front faces: 4 minus half of 0.5 is 3.75, and 6 minus
            // half of 0.5 is 5.75. At x 1.5 the far box is clear of the near one, whose right edge
            // is at x 0.
            var nearAt = cam.WorldToScreenPoint(new Vector3(-0.5f, 0, 3.75f));
            var farAt = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 5.75f));
            AssertNear(new EColor(0.1f, 0.9f, 0.1f), shot.At(nearAt.X, nearAt.Y), 0.08f, $"quality {quality}: the overlay's near box");
            AssertNear(new EColor(0.9f, 0.1f, 0.1f), shot.At(farAt.X, farAt.Y), 0.08f, $"quality {quality}: the overlay's far box, over the nearer wall");
            AssertNear(new EColor(0.1f, 0.1f, 0.9f), shot.At(40, 40), 0.08f, $"quality {quality}: the wall around them");
        }
        File.Delete(path);
    }

    [WindowFact]
    public void A_jointed_mesh_draws_each_part_where_its_bone_is_in_one_call()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("Jointed", w =>
        {
            w.Render.Fog = false;
            var cam = w.CreateObject("Camera").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = EColor.Black;
            var root = w.CreateObject("Animal");
            root.Transform.Position = new Vector3(0, 0, 20);
            var left = w.CreateObject("Left", root.Transform);
            left.Transform.LocalPosition = new Vector3(-5, 0, 0);
            var right = w.CreateObject("Right", left.Transform);
            // This bone hangs under the left one, so its world position adds up along the chain:
            // (0, 0, 20) plus (-5, 0, 0) plus (10, 2, 0) gives (5, 2, 20).
            right.Transform.LocalPosition = new Vector3(10, 2, 0);
            var mesh = MeshBuilder.Jointed([MeshBuilder.Box(new Vector3(2, 2, 2), new EColor(1, 0, 0)), MeshBuilder.Box(new Vector3(2, 2, 2), new EColor(0, 1, 0))], "two boxes");
            var r = MeshRenderer.AddTo(w.CreateObject("Skin", root.Transform), mesh, new Material(EColor.White) { Unlit = true });
            // Bones are matched to parts by position in the list: the red box, first in Jointed,
            // follows Left and the green one follows Right. Changing the order of one list without
            // the other would swap the boxes.
            r.Bones = [left.Transform, right.Transform];
        });
        world.Scenes.LoadScene("Jointed");
        world.Step(0);
        var host = window.Show(world);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-jointed-{Environment.ProcessId}.png");
        host.Run(2, path);
        // Two boxes on two bones must still cost one draw call; drawing the parts separately would
        // give 2.
        Assert.Equal(1, host.Renderer.Stats.DrawCalls);
        var cam = Camera.Main(world) ?? world.Find("Camera")!.GetComponent<Camera>()!;
        using (var shot = new Shot(path))
        {
            var l = cam.WorldToScreenPoint(new Vector3(-5, 0, 19));
            var rp = cam.WorldToScreenPoint(new Vector3(5, 2, 19));
            var mid = cam.WorldToScreenPoint(new Vector3(0, 0, 19));
            AssertNear(new EColor(1, 0, 0), shot.At(l.X, l.Y), 0.05f, "the first bone's box");
            AssertNear(new EColor(0, 1, 0), shot.At(rp.X, rp.Y), 0.05f, "the second bone's box");
            // The skin object sits at the root, between the bones. Black here shows that the boxes
            // went to their bones and that nothing was left at the renderer's own position.
            AssertNear(EColor.Black, shot.At(mid.X, mid.Y), 0.05f, "the renderer's own place");
        }
        // a bone that moves takes its part along (and the bounds follow, so it is not culled)
        world.Find("Right")!.Transform.LocalPosition = new Vector3(10, -4, 0);
        host.Run(2, path);
        using (var shot = new Shot(path))
        {
            // The new local position gives -5 + 10 = 5 in x and -4 in y. The z of 19 is the front
            // face of a box 2 units deep whose centre is at 20.
            var moved = cam.WorldToScreenPoint(new Vector3(5, -4, 19));
            AssertNear(new EColor(0, 1, 0), shot.At(moved.X, moved.Y), 0.05f, "the moved bone's box");
        }
        File.Delete(path);
    }

    [WindowFact]
    public void Far_renderers_draw_their_coarse_mesh_unless_a_narrow_view_brings_them_near()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("Detail", w =>
        {
            w.Render.Fog = false;
            var cam = w.CreateObject("Camera").AddComponent<Camera>();
            cam.FieldOfView = 60;
            cam.FarClipPlane = 1000;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            var far = w.CreateObject("Far");
            far.Transform.Position = new Vector3(0, 0, 300);
            var r = MeshRenderer.AddTo(far, MeshBuilder.Box(new Vector3(60, 60, 2), new EColor(1, 0, 0)), new Material(EColor.White) { Unlit = true });
            // Both meshes have the same shape and differ only in colour, so the pixel tells which
            // was drawn: red for the full mesh, blue for the coarse one that takes over beyond 100
            // units.
            r.Lods = [new MeshLod(100f, MeshBuilder.Box(new Vector3(60, 60, 2), new EColor(0, 0, 1)))];
        });
        world.Scenes.LoadScene("Detail");
        world.Step(0);
        var host = window.Show(world);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-detail-{Environment.ProcessId}.png");
        host.Run(2, path);
        using (var shot = new Shot(path))
            AssertNear(new EColor(0, 0, 1), shot.At(640, 360), 0.05f, "300 units out at 60 degrees");
        // Size on screen goes with the tangent of half the view angle: 300 × tan 5° / tan 30° is
        // about 45. That is under the limit of 100, so the full mesh is due although the object
        // has not moved.
        world.Find("Camera")!.GetComponent<Camera>()!.FieldOfView = 10; // 300 units look like about 50
        host.Run(2, path);
        using (var shot = new Shot(path))
            AssertNear(new EColor(1, 0, 0), shot.At(640, 360), 0.05f, "the same through a scope");
        File.Delete(path);
    }

    [WindowFact]
    public void Quality_levels_change_the_view_resolution_and_samples_and_the_picture_survives()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var log = new CapturingLogSink();
        // The sink is added before the scene loads, so warnings from loading count as well as
        // those from changing quality; the list must be empty at the end.
        world.Log.AddSink(log);
        DemoScene.Register(world);
        world.Scenes.LoadScene(DemoScene.Name);
        world.Step(0);
        var host = window.Show(world);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-quality-{Environment.ProcessId}.png");

        // Low: a smaller single-sample view stretched over the window; Medium: smaller and
        // twice multisampled; High: the window's size, resolved straight into it. High is set
        // again last, so a target made for Medium is remade on the way back.
        foreach (var (level, size, samples) in new[] { (0, (768, 432), 0), (1, (1024, 576), 2), (2, (1280, 720), 4), (0, (768, 432), 0), (2, (1280, 720), 4) })
        {
            world.Quality.SetQualityLevel(level);
            host.Run(3, path);
            var stats = host.Renderer.Stats;
            // The expected sizes are shares of the 1280 by 720 window: 0.6 gives 768 by 432, 0.8
            // gives 1024 by 576, and the last level keeps the full size.
            Assert.Equal(size, (stats.ViewWidth, stats.ViewHeight));
            Assert.Equal(samples, stats.Samples);
            Assert.Equal(samples > 0, stats.AntiAliased);
            using var shot = new Shot(path);
            // Whatever the target, the picture fills the window the right way up: the sphere is
            // where the camera projects it, the sky above it.
            var cam = Camera.Main(world)!;
            var p = cam.WorldToScreenPoint(world.Find("Red Sphere")!.Transform.Position);
            var c = shot.At(p.X, p.Y);
            // The projected position is in window pixels while the view may be smaller, so this
            // also catches a picture that was not stretched to the window or was stretched to the
            // wrong place.
            Assert.True(c.R > 0.6f && c.G < 0.25f, $"the sphere at quality {level} is {c}");
            Assert.Equal(1280, shot.Width);
        }
        Assert.Empty(log.Warnings);
        File.Delete(path);
    }

    [WindowFact]
    public void A_view_redrawn_at_an_interval_is_shown_from_its_kept_picture_until_the_interval_passes()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var green = new EColor(0.1f, 0.9f, 0.1f);
        world.Scenes.Register("Kept", w =>
        {
            w.Render.Fog = false;
            // Over the upper half of the view: a picture turned upside down on its way shows.
            var wall = w.CreateObject("Wall");
            // The wall is 40 high with its centre at y 20, so its lower edge is at y 0, level with
            // the camera. It covers the upper half of the view and leaves sky in the lower.
            wall.Transform.Position = new Vector3(0, 20, 10);
            MeshRenderer.AddTo(wall, MeshBuilder.Box(new Vector3(40, 40, 1)), new Material(green) { Unlit = true });
            var view = w.CreateObject("View").AddComponent<Camera>();
            // The interval is far longer than the test takes, so any new picture during the first
            // part must have another cause than time passing.
            view.RedrawInterval = 1000;
            // A camera drawing into a texture is drawn every frame all the same.
            var scope = w.CreateObject("Scope").AddComponent<Camera>();
            scope.ClearFlags = CameraClearFlags.SolidColor;
            scope.BackgroundColor = new EColor(1, 0, 0);
            scope.TargetTexture = new RenderTexture(64, 32);
        });
        world.Scenes.LoadScene("Kept");
        world.Step(0);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-kept-{Environment.ProcessId}.png");
        var host = window.Show(world);
        var wall = world.Find("Wall")!;
        var scope = world.Find("Scope")!;
        var view = world.Find("View")!.GetComponent<Camera>()!;
        // The file is loaded anew on each call, so the answer belongs to the most recent run that
        // wrote a screenshot. The same holds for Lower and Panel.
        EColor Upper()
        {
            using var shot = new Shot(path);
            return shot.At(640, 600);
        }
        EColor Lower()
        {
            using var shot = new Shot(path);
            return shot.At(640, 120);
        }
        // Reads the scope's texture straight from the GPU, because what that camera draws does not
        // appear in the window's screenshot.
        EColor InScope()
        {
            var image = Raylib_cs.Raylib.LoadImageFromTexture(Fernclaw.Raylib.Rendering.GpuResources.GetRenderTexture(scope.GetComponent<Camera>()!.TargetTexture!));
            var c = Raylib_cs.Raylib.GetImageColor(image, 32, 16);
            Raylib_cs.Raylib.UnloadImage(image);
            return new EColor(c.R / 255f, c.G / 255f, c.B / 255f);
        }
        try
        {
            foreach (int level in new[] { 2, 0 })
            {
                world.Quality.SetQualityLevel(level);
                wall.Transform.Position = new Vector3(0, 20, 10);
                // Another set of cameras: its first picture is drawn at once, with one sample;
                // where the quality asks for multisampling, its edges are smoothed instead.
                scope.SetActive(false);
                // Switching the scope off and on changes the set of cameras, which makes the kept
                // picture count as new. Without it the second pass could still show the view left
                // from the first, where the wall had been moved away.
                scope.SetActive(true);
                host.Run(3, path);
                AssertNear(green, Upper(), 0.06f, $"the kept view's first picture at quality {level}");
                Assert.True(Lower().R > 0.4f, $"under the wall, the sky at quality {level}: {Lower()}");
                Assert.Equal(0, host.Renderer.Stats.Samples);
                // No multisampling is reported at either level while the view is kept; smoothing
                // replaces it only at level 2, since level 0 asks for no samples in the first
                // place.
                Assert.Equal(level == 2, host.Renderer.Stats.Smoothed);

                // The wall goes: the kept picture still shows it, the scope's texture does not.
                wall.Transform.Position = new Vector3(100, 20, 10);
                // At x 100 the wall spans 80 to 120, far outside the view, so a view that was
                // really redrawn would show sky here.
                host.Run(3, path);
                AssertNear(green, Upper(), 0.06f, "the kept picture before its interval passed");
                AssertNear(new EColor(1, 0, 0), InScope(), 0.06f, "the scope's texture, drawn each frame");
            }

            // A panel over the kept view that changes: shown at once (drawn straight while it
            // changes), and still shown once it keeps still again and goes into the overlay's
            // picture, which is laid over the kept view anew.
            var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
            var panel = world.CreateObject("Panel", canvas.Transform);
            // The centre is 200 below the window's middle, 360 - 200 = 160, which is the height
            // Panel() reads. With a height of 300 it reaches from 10 to 310.
            panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(1200, 300)); // enough of the window to be worth a picture
            var fill = panel.AddComponent<Fernclaw.Engine.Image>();
            fill.Color = new EColor(1, 0, 0);
            // A bar that keeps still, so the overlay's picture stays in use while the panel changes.
            var bar = world.CreateObject("Bar", canvas.Transform);
            // This bar's centre is at 360 + 250 = 610 and it covers 510 to 710, which includes the
            // point that Upper() reads.
            bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(1200, 200));
            bar.AddComponent<Fernclaw.Engine.Image>().Color = new EColor(0.5f, 0.5f, 0.5f);
            EColor Panel()
            {
                using var shot = new Shot(path);
                return shot.At(640, 160);
            }
            // Forty frames without a change give the panel time to settle into the overlay's
            // picture, so the colour change that follows really has to take it out again.
            host.Run(40, path);
            AssertNear(new EColor(1, 0, 0), Panel(), 0.06f, "the panel over the kept view");
            fill.Color = new EColor(0, 0, 1);
            // Two frames are few enough that the new colour must come from drawing the panel
            // directly, before it can have settled again.
            host.Run(2, path);
            AssertNear(new EColor(0, 0, 1), Panel(), 0.06f, "the panel just changed");
            // (a graphic changed soon after its last change waits longer to go back in)
            host.Run(OverlayCache.RestlessFrames + 30, path);
            AssertNear(new EColor(0, 0, 1), Panel(), 0.06f, "the changed panel back in the overlay's picture");
            // The canvas has to go before Upper() is used again, because the grey bar covers the
            // place it samples and has enough red to pass for sky.
            canvas.GameObject.SetActive(false);

            // A short interval: within a few of them the new view is shown.
            view.RedrawInterval = 0.02f;
            bool gone = false;
            for (int i = 0; i < 20 && !gone; i++)
            {
                // Sleeping 25 ms passes the interval of 20 ms on every turn. Twenty turns allow at
                // least half a second for the new picture to appear, and the loop ends as soon as
                // it does.
                Thread.Sleep(25);
                host.Run(1, path);
                gone = Upper().R > 0.4f; // the sky behind, not the green wall
            }
            Assert.True(gone, $"the view still shows the wall that went: {Upper()}");

            // Back to every frame: the view shows the wall at once, multisampled at High again.
            view.RedrawInterval = 0;
            // The quality loop ended on level 0, so High has to be chosen again before 4 samples
            // can be expected.
            world.Quality.SetQualityLevel(2);
            wall.Transform.Position = new Vector3(0, 20, 10);
            host.Run(2, path);
            AssertNear(green, Upper(), 0.06f, "the view drawn every frame");
            // With no kept picture the view is multisampled itself, so the count returns to 4 and
            // the smoothing that stood in for it must be off.
            Assert.Equal(4, host.Renderer.Stats.Samples);
            Assert.False(host.Renderer.Stats.Smoothed);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_kept_view_is_drawn_a_slice_at_a_time_from_the_pose_its_picture_began_with()
    {
        // A tiled ground painted in bands of colour under a camera looking down, which keeps
        // swaying: each kept picture is drawn over several frames, and must show the ground as
        // the camera saw it when the picture began, without a seam where the slices meet.
        var world = new World(new WorldOptions { Seed = 1 });
        const int cells = 80;
        world.Scenes.Register("Sliced", w =>
        {
            w.Render.Fog = false;
            // The heights stay at zero, so the ground is flat and the picture depends on the
            // painted colours and the camera's position. 80 cells need 81 points along a side, and
            // at 0.75 units a cell the ground runs from -30 to 30.
            var heights = new float[(cells + 1) * (cells + 1)];
            var ground = MeshBuilder.Heightfield(heights, cells + 1, cells + 1, 0.75f, new Vector3(-30, 0, -30),
                (p, _) => new EColor(0.5f + 0.5f * MathF.Sin(p.X * 2.5f), 0.5f + 0.5f * MathF.Cos(p.Z * 0.9f), (p.X + 30) / 60f));
            ground.Tiled = true;
            MeshRenderer.AddTo(w.CreateObject("Ground"), ground, new Material(EColor.White) { Unlit = true });
            var view = w.CreateObject("View");
            view.Transform.Position = new Vector3(0, 22, 0);
            // A quarter turn about X takes the camera's forward direction from +Z to -Y, straight
            // down, so moving the camera in x shifts the picture sideways and a slice drawn from
            // another pose would show.
            view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            view.AddComponent<Camera>().RedrawInterval = 1;
        });
        world.Scenes.LoadScene("Sliced");
        world.Step(0);
        world.Quality.SetQualityLevel(0);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-sliced-{Environment.ProcessId}.png");
        var reference = Path.Combine(Path.GetTempPath(), $"fernclaw-sliced-whole-{Environment.ProcessId}.png");
        var host = window.Show(world);
        var view = world.Find("View")!;
        var camera = view.GetComponent<Camera>()!;
        try
        {
            host.Run(2); // the first picture, drawn whole at once

            // Each frame the camera moves on; the slices of the next picture come within its
            // interval (by 0.85 of it at the latest), a few frames apart.
            int most = 0, drawn = 0, slices = 0;
            Vector3 begun = default;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long begunAt = 0;
            // The 20 second limit only keeps the loop from running forever if no slice is ever
            // drawn; the normal way out is the break below.
            for (int frame = 0; clock.Elapsed.TotalSeconds < 20; frame++)
            {
                // Counted from the first slice, 0.9 s is after the last slice is due at 0.85 s and
                // before the next picture begins at 1 s, so the sums cover exactly one picture.
                if (drawn > 0 && clock.ElapsedTicks - begunAt > 0.9 * System.Diagnostics.Stopwatch.Frequency) break;
                view.Transform.Position = new Vector3(6 * MathF.Sin(frame * 0.3f), 22, 0);
                host.Run(1);
                int now = host.Renderer.Stats.Triangles;
                // Frames between slices draw no triangles and only show the kept picture again;
                // counting them would raise the number of slices without any work behind it.
                if (now == 0) continue;
                if (drawn == 0)
                {
                    // The first slice fixes the pose for the whole picture. It is stored here,
                    // before the camera sways on, so that the reference can be drawn from the same
                    // place later.
                    begun = view.Transform.Position;
                    begunAt = clock.ElapsedTicks;
                }
                drawn += now;
                slices++;
                most = Math.Max(most, now);
            }
            // More than one slice alone would also pass if one frame did nearly everything, so the
            // largest may hold at most 70 percent of the triangles.
            Assert.True(slices > 1 && most <= drawn * 0.7f, $"one of {slices} frames drew {most} of the picture's {drawn} triangles");

            // Looking away (the next picture is of nothing), the finished one is shown from the
            // start of the next interval; it shows the ground from where the camera was when it began.
            view.Transform.Position = new Vector3(500, 22, 0);
            while (clock.ElapsedTicks - begunAt < 1.3 * System.Diagnostics.Stopwatch.Frequency) host.Run(1);
            // After 1.3 s the finished picture is the one on show, and the camera, at x 500, is
            // far off the ground. Ground in this screenshot can therefore only come from the kept
            // picture.
            host.Run(1, path);
            view.Transform.Position = begun;
            // An interval of 0 draws the view whole in every frame, which makes the reference
            // independent of slicing.
            camera.RedrawInterval = 0;
            host.Run(2, reference);
            using var sliced = new Shot(path);
            using var straight = new Shot(reference);
            // The grid compares 12 rows of 21 points across the window, so a seam or a shifted
            // slice is likely to be met wherever it falls.
            for (int y = 30; y < 720; y += 60)
                for (int x = 30; x < 1280; x += 60)
                    AssertNear(straight.At(x, y), sliced.At(x, y), 0.03f, $"the sliced picture at {x}, {y}");
        }
        finally
        {
            File.Delete(path);
            File.Delete(reference);
        }
    }

    [WindowFact]
    public void A_resized_window_resizes_the_views_and_screenshots_go_to_the_data_folder()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        DemoScene.Register(world);
        world.Scenes.LoadScene(DemoScene.Name);
        world.Step(0);
        var host = window.Show(world);
        try
        {
            Raylib_cs.Raylib.SetWindowSize(800, 600);
            // The new size has to travel from the window to the world's screen and on to the
            // renderer's targets, so a few frames are run before it is checked.
            host.Run(3);
            Assert.Equal((800, 600), (world.Screen.Width, world.Screen.Height));
            Assert.Equal((800, 600), (host.Renderer.Stats.ViewWidth, host.Renderer.Stats.ViewHeight));
            Assert.Equal(800f / 600f, Camera.Main(world)!.Aspect, 3);

            var data = Path.Combine(Path.GetTempPath(), $"fernclaw-data-{Environment.ProcessId}");
            // Next only gives a path. The picture is written once it has been requested from the
            // renderer and another frame has been run.
            var path = new RaylibHost.ScreenshotNamer(data, world.Services.Clock).Next();
            Assert.StartsWith(Path.Combine(data, "screenshots", "fernclaw-"), path);
            host.Renderer.RequestScreenshot(path);
            host.Run(1);
            Assert.True(File.Exists(path), $"no screenshot at {path}");
            // The picture is closed again at once, before the folder it lies in is deleted.
            using (var shot = new Shot(path)) Assert.Equal((800, 600), (shot.Width, shot.Height));
            // A second shot in the same second gets its own name.
            Assert.NotEqual(path, new RaylibHost.ScreenshotNamer(data, world.Services.Clock).Next());
            Directory.Delete(data, recursive: true);
        }
        finally
        {
            // This is in a finally block because the window outlives the test: left at 800 by 600
            // after a failure, it would also break tests that sample fixed pixels. The two frames
            // let the size take effect.
            Raylib_cs.Raylib.SetWindowSize(1280, 720);
            host.Run(2);
        }
    }

    [WindowFact]
    public void After_a_scene_change_the_GPU_lets_go_of_what_the_new_scene_does_not_draw()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        // The meshes are made outside the scenes so that the test still holds them after the
        // change and can look at their handles.
        var kept = MeshBuilder.Cube();
        var first = MeshBuilder.Sphere();
        var second = MeshBuilder.Cylinder();
        void Scene(World w, Mesh own)
        {
            var cam = w.CreateObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -5);
            MeshRenderer.AddTo(w.CreateObject("Own"), own, new Material(EColor.Gray));
        }
        world.Scenes.Register("First", w => Scene(w, first));
        world.Scenes.Register("Second", w => Scene(w, second));
        world.Scenes.LoadScene("First");
        world.Step(0);
        var keeper = world.CreateObject("Kept");
        // The object is marked to outlive the scene change. Its mesh therefore stays in use across
        // both scenes, while the sphere belongs to the first alone.
        world.DontDestroyOnLoad(keeper);
        MeshRenderer.AddTo(keeper, kept, new Material(EColor.White));

        var host = window.Show(world);
        host.Run(3);
        // BackendHandle is the mesh's link to its copy on the GPU: set once it is uploaded, null
        // when there is none.
        Assert.NotNull(first.BackendHandle);
        Assert.NotNull(kept.BackendHandle);

        world.Scenes.LoadScene("Second");
        // Several frames are run because the load and the release need not happen in the same
        // frame; the test asks only that both are done after six.
        host.Run(6);
        Assert.Null(first.BackendHandle);     // the old scene's sphere is off the GPU
        Assert.NotNull(second.BackendHandle);
        Assert.NotNull(kept.BackendHandle);   // still drawn, so still there

        // Drawn again later, a freed mesh is simply uploaded again.
        MeshRenderer.AddTo(world.CreateObject("Back again"), first, new Material(EColor.Red));
        host.Run(1);
        Assert.NotNull(first.BackendHandle);
    }

    [WindowFact]
    public void A_scene_goes_up_to_the_GPU_whole_and_a_later_renderer_sends_all_its_detail_levels_at_first_sight()
    {
        // Nothing seen mid-hunt for the first time (the bullet camera over the stage, an animal
        // coming near) is uploaded in the middle of it.
        var world = new World(new WorldOptions { Seed = 1 });
        var behind = MeshBuilder.Sphere();
        var near = MeshBuilder.Cube();
        var coarse = MeshBuilder.Cylinder();
        var texture = new Fernclaw.Engine.Texture2D(4, 4);
        world.Scenes.Register("Whole", w =>
        {
            w.CreateObject("Cam").AddComponent<Camera>();
            var back = w.CreateObject("Behind the camera");
            // The camera stands at the origin and looks along +Z, so this sphere is never in view.
            // Its handle can only be set by uploading the scene as a whole.
            back.Transform.Position = new Vector3(0, 0, -20);
            MeshRenderer.AddTo(back, behind, new Material(EColor.White) { MainTexture = texture });
            var far = w.CreateObject("Far, coarse");
            far.Transform.Position = new Vector3(0, 0, 200);
            // At 200 units the object is past its limit of 50, so the coarse mesh is the one drawn
            // and the near one has to be uploaded without being drawn.
            MeshRenderer.AddTo(far, near, new Material(EColor.Gray)).Lods = [new MeshLod(50f, coarse)];
        });
        var host = window.Show(world);
        world.Scenes.LoadScene("Whole");
        // The world is not stepped by hand here: Run carries out the load, so the upload is tested
        // with the window already open, as in a change of scene during play.
        host.Run(6);
        Assert.NotNull(behind.BackendHandle);
        Assert.NotNull(texture.BackendHandle);
        Assert.NotNull(near.BackendHandle);
        Assert.NotNull(coarse.BackendHandle);

        // New meshes are needed because the handle belongs to the mesh object; the ones above
        // already have theirs and would prove nothing.
        var laterNear = MeshBuilder.Cube();
        var laterCoarse = MeshBuilder.Cylinder();
        var later = world.CreateObject("Later, far");
        later.Transform.Position = new Vector3(5, 0, 200);
        MeshRenderer.AddTo(later, laterNear, new Material(EColor.Gray)).Lods = [new MeshLod(50f, laterCoarse)];
        // Only one frame is allowed, since the point is that both levels go up the first time the
        // renderer is met.
        host.Run(1);
        Assert.NotNull(laterCoarse.BackendHandle);
        Assert.NotNull(laterNear.BackendHandle); // not drawn yet, but there before it comes near
    }

    [WindowFact]
    public void Textures_land_the_right_way_up_and_vertex_colours_tint_them()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("Card", w =>
        {
            w.Render.Fog = false;
            // Row 0 is the bottom row: red, green; the top row: blue, white.
            var tex = new Texture2D(2, 2) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
            // Four different colours make mistakes tell apart: a picture turned upside down swaps
            // red with blue, and one mirrored sideways swaps red with green.
            tex.SetPixel(0, 0, new Color32(255, 0, 0));
            tex.SetPixel(1, 0, new Color32(0, 255, 0));
            tex.SetPixel(0, 1, new Color32(0, 0, 255));
            tex.SetPixel(1, 1, new Color32(255, 255, 255));
            tex.Apply();
            var card = new MeshBuilder();
            card.AddFace(new Vector3(-2.5f, 0, 10), -Vector3.UnitZ, Vector3.UnitY, new Vector2(2, 2));
            // The builder's colour applies to faces added after it is set, so the first card keeps
            // its white vertices and only the second turns yellow.
            card.Color = new EColor(1, 1, 0); // yellow vertices: blue and green turn dark and green
            card.AddFace(new Vector3(2.5f, 0, 10), -Vector3.UnitZ, Vector3.UnitY, new Vector2(2, 2));
            MeshRenderer.AddTo(w.CreateObject("Card"), card.ToMesh(), new Material(tex) { Unlit = true });
            var cam = w.CreateObject("Cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new EColor(0, 0, 0);
        });
        world.Scenes.LoadScene("Card");
        world.Step(0);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-card-{Environment.ProcessId}.png");
        var host = window.Show(world);
        host.Run(2, path);
        using var shot = new Shot(path);
        var cam = Camera.Main(world) ?? world.Find("Cam")!.GetComponent<Camera>()!;
        EColor At(float x, float y)
        {
            var p = cam.WorldToScreenPoint(new Vector3(x, y, 10));
            // Sample points lie in the plane of the cards, one unit to either side of a card's
            // centre and one above or below it. That puts each in the middle of a texel, away from
            // the borders.
            return shot.At(p.X, p.Y);
        }
        AssertNear(new EColor(1, 0, 0), At(-3.5f, -1), 0.05f, "bottom left of the white-vertex card");
        AssertNear(new EColor(0, 1, 0), At(-1.5f, -1), 0.05f, "bottom right");
        AssertNear(new EColor(0, 0, 1), At(-3.5f, 1), 0.05f, "top left");
        AssertNear(new EColor(1, 1, 1), At(-1.5f, 1), 0.05f, "top right");
        AssertNear(new EColor(1, 1, 0), At(3.5f, 1), 0.05f, "white texel under yellow vertices");
        // Texel and vertex colour are multiplied channel by channel: blue (0, 0, 1) times yellow
        // (1, 1, 0) leaves nothing, while white times yellow stays yellow.
        AssertNear(new EColor(0, 0, 0), At(1.5f, 1), 0.05f, "blue texel under yellow vertices");
        File.Delete(path);
    }

    [WindowFact]
    public void A_night_darkens_a_lit_surface_to_blue_moonlight_and_shows_the_moon_in_the_sky()
    {
        // Builds and draws the same scene by day or by night and returns the colour of the lit
        // cube. The out value is the pixel in the moon's direction, which by day must be plain
        // sky.
        EColor Ground(bool night, out EColor moon)
        {
            var world = new World(new WorldOptions { Seed = 1 });
            world.Scenes.Register("Sky", w =>
            {
                w.Render.Night = night;
                w.Render.Fog = false;
                var ground = w.CreateObject("Ground");
                ground.Transform.Position = new Vector3(0, -1, 6);
                MeshRenderer.AddTo(ground, MeshBuilder.Cube(2), new Material(new EColor(0.8f, 0.8f, 0.8f)));
                var cam = w.CreateObject("Cam").AddComponent<Camera>();
                cam.FieldOfView = 70;
                // The camera aims slightly below the moon, which keeps the moon in view and brings
                // the cube nearer to the picture.
                cam.Transform.LookAt(w.Render.MoonDirection * 10 + new Vector3(0, -0.5f, 0));
            });
            world.Scenes.LoadScene("Sky");
            world.Step(0);
            var path = Path.Combine(Path.GetTempPath(), $"fernclaw-night-{night}-{Environment.ProcessId}.png");
            window.Show(world).Run(2, path);
            using var shot = new Shot(path);
            var cam = world.Find("Cam")!.GetComponent<Camera>()!;
            // A direction has no position to project, so a point 100 units along it from the
            // camera stands for the moon.
            var m = cam.WorldToScreenPoint(cam.Transform.Position + world.Render.MoonDirection * 100);
            // One up and one towards the camera from the centre (0, -1, 6) gives (0, 0, 5), on the
            // upper front edge of the cube.
            var g = cam.WorldToScreenPoint(world.Find("Ground")!.Transform.Position + new Vector3(0, 1, -1));
            moon = shot.At(m.X, m.Y);
            var ground = shot.At(g.X, g.Y);
            File.Delete(path);
            return ground;
        }
        var day = Ground(false, out var daySky);
        var night = Ground(true, out var moon);
        // The channels are summed so that the change of tint does not hide the loss of light: the
        // night total must be under 45 percent of the day total.
        Assert.True(night.R + night.G + night.B < (day.R + day.G + day.B) * 0.45f, $"night ground {night} against day {day}");
        Assert.True(night.B > night.R, $"moonlight is blue: {night}");
        Assert.True(moon.R > 0.8f && moon.G > 0.8f, $"the moon's disc {moon}");
        Assert.True(daySky.R < 0.8f, $"no moon by day: {daySky}");
    }

    [WindowFact]
    public void Fog_hides_far_surfaces_in_the_fog_colour_but_not_materials_that_refuse_it()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var fog = new EColor(0.6f, 0.3f, 0.8f);
        world.Scenes.Register("Fog", w =>
        {
            w.Render.Fog = true;
            w.Render.FogColor = fog;
            // The boxes stand well clear of this range: the near one at z 5 is before it, and
            // those at z 40 are at twice its end, so full colour and full fog are expected with
            // nothing in between.
            w.Render.FogStart = 10;
            w.Render.FogEnd = 20;
            var white = new Material(EColor.White) { Unlit = true };
            var clear = new Material(EColor.White) { Unlit = true, NoFog = true };
            void Box(string name, float x, float z, Material m)
            {
                var go = w.CreateObject(name);
                go.Transform.Position = new Vector3(x, 0, z);
                // The size grows with distance, about 0.83 at z 5 and 6.67 at z 40, so the boxes
                // look about equally large and the far ones are not too small to sample.
                MeshRenderer.AddTo(go, MeshBuilder.Cube(z / 6f), m);
            }
            Box("Near", -2, 5, white);
            Box("Far", 8, 40, white);
            Box("Far, no fog", -16, 40, clear);
            var cam = w.CreateObject("Cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            // Black is none of the expected colours, so a box that is missing or sampled beside
            // its edge fails instead of passing by chance.
            cam.BackgroundColor = new EColor(0, 0, 0);
        });
        world.Scenes.LoadScene("Fog");
        world.Step(0);
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-fog-{Environment.ProcessId}.png");
        window.Show(world).Run(2, path);
        using var shot = new Shot(path);
        var cam = world.Find("Cam")!.GetComponent<Camera>()!;
        EColor Of(string name)
        {
            // The line from the camera to a box's centre passes through its front, so the
            // projected centre is a pixel on the box.
            var p = cam.WorldToScreenPoint(world.Find(name)!.Transform.Position);
            return shot.At(p.X, p.Y);
        }
        AssertNear(EColor.White, Of("Near"), 0.05f, "a box before the fog starts");
        AssertNear(fog, Of("Far"), 0.05f, "a box past the fog's end");
        AssertNear(EColor.White, Of("Far, no fog"), 0.05f, "a far box whose material takes no fog");
        File.Delete(path);
    }
}
