using System.Numerics;
using Fernclaw.Content.Guns;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Scenes;

/// <summary>
/// The gun shop's 3D preview: a small stage far below the menu's landscape, seen only by the shop
/// camera, which draws into the texture shown in the inventory. Kept across scene loads with the shell.
/// </summary>
public static class ShopStage
{
    /// <summary>Where the stage stands, world units: well away from every scene's ground.</summary>
    static readonly Vector3 Origin = new(0, -600, 0);

    public static void Build(World world, GunSelection shop, RawImage view)
    {
        var root = world.CreateObject("ShopStage");
        root.Transform.Position = Origin;
        world.DontDestroyOnLoad(root);

        var cam = PreviewCamera(root, "ShopCamera", new Vector3(0, 0.05f, -1.9f), 60, new Color(0.1f, 0.14f, 0.12f, 1), new RenderTexture(560, 360, "shop-preview"));
        view.RenderTexture = cam.TargetTexture;
        shop.UiCamera = cam;

        // Poses: the display pose shows the gun from its right side, muzzle to the right.
        shop.DefaultTrans = Pose(root, "DefaultTrans", new Vector3(0, 0, 0), new Vector3(0, 90, 0));
        shop.InItTrans = Pose(root, "InItTrans", new Vector3(-1.6f, -0.5f, 0.8f), new Vector3(20, 40, -15));
        shop.ZoomTrans = Pose(root, "ZoomTrans", new Vector3(0.05f, 0, -1.0f), new Vector3(-8, 125, 6));

        var holder = world.CreateObject("Gun", root.Transform);
        holder.Layer = MainMenuScene.ShopLayer;
        holder.Transform.LocalRotation = shop.DefaultTrans.Transform.LocalRotation;
        KeptAliveServices.AddSpinBody(holder);
        shop.Gun = holder;

        var models = new GameObject[shop.GunsProps.Count];
        for (int i = 0; i < models.Length; i++)
        {
            // Centre each model on the holder so it turns about its middle, not its grip.
            var pivot = world.CreateObject($"Model{i}", holder.Transform);
            var model = GunModels.Build(pivot.Transform, i);
            var centre = model.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Center;
            // Scaled by its length, or by its height where that is more (the shield stands taller than the pistol is long).
            var size = model.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size;
            float length = MathF.Max(0.3f, MathF.Max(size.Z, size.Y));
            model.Transform.LocalPosition = -centre;
            pivot.Transform.LocalScale = new Vector3(2.1f / length);
            SetLayer(pivot, MainMenuScene.ShopLayer);
            pivot.SetActive(false);
            models[i] = pivot;
        }
        shop.GunsModels = models;
        shop.GunsTrans = root;
    }

    /// <summary>
    /// A camera under <paramref name="stage"/> at <paramref name="local"/>, looking along the
    /// stage's +Z, that sees only the menu's preview layer (<see cref="MainMenuScene.ShopLayer"/>)
    /// within 20 units and draws into <paramref name="target"/>.
    /// </summary>
    public static Camera PreviewCamera(GameObject stage, string name, Vector3 local, float fieldOfView, Color background, RenderTexture target)
    {
        var camGo = stage.World.CreateObject(name, stage.Transform);
        camGo.Transform.LocalPosition = local;
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 20;
        cam.CullingMask = Layers.Mask(MainMenuScene.ShopLayer);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        cam.TargetTexture = target;
        return cam;
    }

    static GameObject Pose(GameObject root, string name, Vector3 local, Vector3 euler)
    {
        var go = root.World.CreateObject(name, root.Transform);
        go.Transform.LocalPosition = local;
        go.Transform.LocalEulerAngles = euler;
        return go;
    }

    static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayer(go.Transform.GetChild(i).GameObject, layer);
    }
}
