using System.Numerics;

namespace Fernclaw.Engine;

public enum CameraClearFlags
{
    /// <summary>The scene's sky gradient, then depth.</summary>
    Skybox,
    SolidColor,
    /// <summary>Only depth: draws over what earlier cameras drew (a weapon camera).</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// A view into the world. Cameras draw in order of <see cref="Depth"/> (lowest first), each
/// showing only the layers in its <see cref="CullingMask"/>, into its viewport <see cref="Rect"/>
/// of the screen (or into <see cref="TargetTexture"/>). It looks along its transform's +Z.
/// </summary>
public sealed class Camera : Behaviour, IRegistered
{
    float depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public float Depth
    {
        get => depth;
        set
        {
            if (depth == value) return;
            depth = value;
            if (RegistrySlot >= 0) World.Render.Registry.CameraVersion++;
        }
    }

    /// <summary>Layers this camera draws (bit per layer; 0 draws nothing).</summary>
    public int CullingMask { get; set; } = Layers.AllLayers;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Normalised viewport: (0,0,1,1) is the whole screen, origin at the bottom-left.</summary>
    public RectF Rect { get; set; } = new(0, 0, 1, 1);

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Seconds of real time between two drawings of what this camera sees (0, the default:
    /// every frame). When every camera drawing to the screen has one, the renderer shows their
    /// view from a kept picture between drawings: for a view that changes slowly, such as a
    /// menu's turning backdrop, which then costs a frame only now and then however fast the
    /// frames come.
    /// </summary>
    public float RedrawInterval { get; set; }

    [field: NotCloned] int IRegistered.RegistrySlot { get; set; } = -1;
    int RegistrySlot => ((IRegistered)this).RegistrySlot;

    /// <summary>The first live camera tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world)
    {
        var cams = world.Render.Registry.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].CompareTag("MainCamera")) return cams[i];
        return null;
    }

    /// <summary>Every live camera, in the order they went live.</summary>
    public static IReadOnlyList<Camera> AllCameras(World world) => world.Render.Registry.Cameras;

    internal override void EngineEnable()
    {
        var reg = World.Render.Registry;
        RenderRegistry.Add(reg.Cameras, this);
        reg.CameraVersion++;
    }

    internal override void EngineDisable()
    {
        var reg = World.Render.Registry;
        RenderRegistry.RemoveOrdered(reg.Cameras, this);
        reg.CameraVersion++;
    }

    // ---- Projection ------------------------------------------------------------------------

    /// <summary>The size of what this camera draws into: its target texture, else the screen.</summary>
    public Vector2 TargetSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(World.Screen.Width, World.Screen.Height);

    /// <summary>The viewport in pixels of the target, origin at the bottom-left.</summary>
    public RectF PixelRect
    {
        get
        {
            var size = TargetSize;
            var r = Rect;
            float x0 = Math.Clamp(r.X, 0, 1), y0 = Math.Clamp(r.Y, 0, 1);
            float x1 = Math.Clamp(r.XMax, 0, 1), y1 = Math.Clamp(r.YMax, 0, 1);
            return RectF.MinMaxRect(x0 * size.X, y0 * size.Y, x1 * size.X, y1 * size.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 1f;
        }
    }

    /// <summary>World to camera space: +X right, +Y up, +Z forward (ignores the transform's scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            // Kept until the transform (or one above it) changes: every animal's overlay projects
            // through the main camera each frame, and one inversion serves them all.
            var t = Transform;
            int version = t.Version;
            if (viewKept && version == viewVersion) return view;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out view);
            viewVersion = version;
            viewKept = true;
            return view;
        }
    }

    [NotCloned] Matrix4x4 view;
    [NotCloned] int viewVersion;
    [NotCloned] bool viewKept;

    /// <summary>
    /// What a world distance looks like through this camera against a 60° view: a scope's
    /// narrow view makes things look nearer, so mesh detail (<see cref="MeshRenderer.Lods"/>) holds.
    /// </summary>
    public static float LodDistanceScale(float fovDegrees) =>
        MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f) / MathF.Tan(30f * MathUtil.Deg2Rad);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>World point to viewport (0..1 across the camera's rect, origin bottom-left); z = distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        // Points behind the camera project mirrored, as they do for any pinhole camera.
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = f / Aspect * v.X / z;
        float ny = f * v.Y / z;
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, v.Z);
    }

    /// <summary>World point to screen pixels (origin bottom-left, y up); z = distance in front (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var px = PixelRect;
        return new Vector3(px.X + vp.X * px.Width, px.Y + vp.Y * px.Height, vp.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var px = PixelRect;
        return new Vector3(px.Width > 0 ? (screen.X - px.X) / px.Width : 0, px.Height > 0 ? (screen.Y - px.Y) / px.Height : 0, screen.Z);
    }

    /// <summary>Viewport point (x, y in 0..1) at distance z in front of the camera, in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dirCam = ViewportDirection(viewport.X, viewport.Y);
        var t = Transform;
        return t.Position + Vector3.Transform(dirCam * viewport.Z, t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = Transform;
        var dirCam = ViewportDirection(viewport.X, viewport.Y);
        var dir = Vector3.Transform(dirCam, t.Rotation);
        return new Ray(t.Position + dir * NearClipPlane, dir);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    // Camera-space direction through a viewport point, scaled so its z is 1.
    Vector3 ViewportDirection(float vx, float vy)
    {
        float tanY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Vector3((vx * 2 - 1) * tanY * Aspect, (vy * 2 - 1) * tanY, 1f);
    }

    /// <summary>True when a world box may be seen by this camera (inside or crossing its view volume).</summary>
    public bool IsVisible(in Bounds worldBounds)
    {
        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        CalculateFrustumPlanes(Transform.Position, Transform.Rotation, FieldOfView, Aspect, NearClipPlane, FarClipPlane, planes);
        return FrustumIntersects(planes, worldBounds);
    }

    /// <summary>Six inward-facing planes of a view volume (left, right, bottom, top, near, far), world space.</summary>
    public static void CalculateFrustumPlanes(Vector3 position, Quaternion rotation, float fov, float aspect, float near, float far, Span<System.Numerics.Plane> planes)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(fov * MathUtil.Deg2Rad * 0.5f);
        float tanX = tanY * aspect;
        // A side plane's inward normal is perpendicular to the edge direction of the view volume.
        var nl = Vector3.Normalize(right + fwd * tanX);
        var nr = Vector3.Normalize(-right + fwd * tanX);
        var nb = Vector3.Normalize(up + fwd * tanY);
        var nt = Vector3.Normalize(-up + fwd * tanY);
        planes[0] = new System.Numerics.Plane(nl, -Vector3.Dot(nl, position));
        planes[1] = new System.Numerics.Plane(nr, -Vector3.Dot(nr, position));
        planes[2] = new System.Numerics.Plane(nb, -Vector3.Dot(nb, position));
        planes[3] = new System.Numerics.Plane(nt, -Vector3.Dot(nt, position));
        planes[4] = new System.Numerics.Plane(fwd, -Vector3.Dot(fwd, position + fwd * near));
        planes[5] = new System.Numerics.Plane(-fwd, Vector3.Dot(fwd, position + fwd * far));
    }

    /// <summary>Conservative box test: false only when the box lies wholly outside one plane.</summary>
    public static bool FrustumIntersects(ReadOnlySpan<System.Numerics.Plane> planes, in Bounds b)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            float r = b.Extents.X * MathF.Abs(p.Normal.X) + b.Extents.Y * MathF.Abs(p.Normal.Y) + b.Extents.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, b.Center) + p.D < -r) return false;
        }
        return true;
    }
}
