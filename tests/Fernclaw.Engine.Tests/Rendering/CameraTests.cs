/*
 * Checks how a camera maps between world points, screen pixels and rays, and how it picks its
 * pixel area, the main camera and what is in view. Each test builds its own world, usually with a
 * camera from MakeCamera. The expected pixels rest on a 1280 by 720 screen with y growing upward,
 * so its centre is (640, 360); another size in TestWorld would break them. The z of a screen point
 * is the depth in front of the camera.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The angles are pitch, yaw and roll in degrees. The tag makes the camera a candidate for
    /// Camera.Main, which the test of the main camera relies on.
    /// </summary>
    static Camera MakeCamera(TestWorld t, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var go = t.World.CreateObject("Cam");
        go.Tag = "MainCamera";
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void A_point_straight_ahead_lands_in_the_middle_of_the_screen_at_its_distance()
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(0, 2, 0), Vector3.Zero);
        var s = cam.WorldToScreenPoint(new Vector3(0, 2, 25));
        Assert.Equal(640f, s.X, 3);
        Assert.Equal(360f, s.Y, 3);
        Assert.Equal(25f, s.Z, 3);
    }

    /// <summary>
    /// Each point is off centre on one axis only. That axis must move the right way, and the other
    /// must stay at its centre within 0.01 pixel.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, true)]   // right of the view line shows right of centre
    [InlineData(0f, 5f, false)]  // above shows above (screen y grows upward)
    public void Screen_axes_follow_the_world(float x, float y, bool horizontal)
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 20));
        if (horizontal) Assert.True(s.X > 640 && MathF.Abs(s.Y - 360) < 0.01f, $"{s}");
        else Assert.True(s.Y > 360 && MathF.Abs(s.X - 640) < 0.01f, $"{s}");
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_up()
    {
        // Half of 90 degrees is 45, whose tangent is 1, so the top edge at depth 10 is 10 up,
        // which is pixel row 720.
        var t = new TestWorld();
        var cam = MakeCamera(t, Vector3.Zero, Vector3.Zero, fov: 90f);
        // At 90 degrees vertical, a point 10 ahead and 10 up sits on the top edge.
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, 10, 10)).Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0, "a point behind has negative depth");
    }

    /// <summary>
    /// The cases turn the camera about all three axes and include a pixel near a corner, (3, 717),
    /// where a mixed-up axis or rotation order would show clearly.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100f, 500f, 30f)]
    [InlineData(15f, 40f, 0f, 1000f, 80f, 5f)]
    [InlineData(-30f, 200f, 10f, 640f, 360f, 120f)]
    [InlineData(80f, -75f, 0f, 3f, 717f, 0.5f)]
    public void World_to_screen_and_back_meet(float pitch, float yaw, float roll, float sx, float sy, float depth)
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(3, 7, -4), new Vector3(pitch, yaw, roll), fov: 50f);
        var screen = new Vector3(sx, sy, depth);
        var world = cam.ScreenToWorldPoint(screen);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);

        // The ray through the same pixel passes through that world point.
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        var toPoint = world - ray.Origin;
        // The dot product is the distance along the ray to the point nearest to the world point,
        // which holds only while Direction has length 1. The allowed miss grows with depth, as
        // rounding does: 0.001 up to depth 1, 0.12 at depth 120.
        float along = Vector3.Dot(toPoint, ray.Direction);
        var closest = ray.GetPoint(along);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f * MathF.Max(1, depth), $"ray misses by {Vector3.Distance(closest, world)}");
        // Without this, a ray pointing the opposite way would pass too, since a negative distance
        // reaches the same point.
        Assert.True(along > 0);
    }

    [Fact]
    public void A_viewport_rect_and_a_target_texture_set_the_pixel_area()
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        // Rect is in fractions of the target: x starts at 0.5 × 1280 = 640, and the size is 640 by
        // 360. The view's centre is then at 640 + 320 = 960.
        cam.Rect = new RectF(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new RectF(640, 0, 640, 360), cam.PixelRect);
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, 0, 10)).X, 3);

        cam.Rect = new RectF(0, 0, 1, 1);
        // With a target texture the pixel area comes from the texture instead of the screen: the
        // aspect is 256 / 128 = 2 and the centre (128, 64).
        cam.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, cam.Aspect, 4);
        Assert.Equal(new Vector3(128, 64, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void Main_is_the_first_live_camera_tagged_MainCamera()
    {
        var t = new TestWorld();
        // An untagged camera must not serve as a fallback, so Main is null although a camera
        // exists.
        var other = t.World.CreateObject("Weapon cam").AddComponent<Camera>();
        Assert.Null(Camera.Main(t.World));
        var main = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main(t.World));
        main.Enabled = false;
        Assert.Null(Camera.Main(t.World));
        main.Enabled = true;
        // Switching off the object must count just like disabling the component. AllCameras leaves
        // the camera out as well, so the untagged one remains alone.
        main.GameObject.SetActive(false);
        Assert.Null(Camera.Main(t.World));
        Assert.Single(Camera.AllCameras(t.World));
        Assert.Same(other, Camera.AllCameras(t.World)[0]);
    }

    [Fact]
    public void Frustum_test_keeps_what_is_in_view_and_drops_what_is_behind_or_beyond_far()
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, Vector3.Zero, new Vector3(0, 90, 0)); // looking along +X
        cam.FarClipPlane = 100;
        Assert.True(cam.IsVisible(new Bounds(new Vector3(50, 0, 0), Vector3.One)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(-50, 0, 0), Vector3.One)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(150, 0, 0), Vector3.One)));
        // At depth 20 the view reaches about 20 × tan 30° × 16/9 = 20.5 to each side, so a box 60
        // to the side is out although it lies within the far distance.
        Assert.False(cam.IsVisible(new Bounds(new Vector3(20, 0, 60), Vector3.One)));
        // A big box crossing the view (a terrain under the camera) is kept.
        Assert.True(cam.IsVisible(new Bounds(new Vector3(0, -5, 0), new Vector3(1000, 1, 1000))));
    }
}
