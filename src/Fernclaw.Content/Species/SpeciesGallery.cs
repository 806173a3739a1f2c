using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Species;

/// <summary>
/// A viewing scene: every species in each of its three skins, standing in rows on a plain
/// (skin A at the front, then B, then C), so the models and skins can be checked at a glance,
/// under a strip of the portraits the stage list and the briefing show.
/// </summary>
public static class SpeciesGallery
{
    public const string SceneName = "SpeciesGallery";

    public static void Build(World world)
    {
        var ground = world.CreateObject("Ground");
        MeshRenderer.AddTo(ground, MeshBuilder.Plane(new Vector2(400, 400), 1, 1, new Color(0.55f, 0.6f, 0.45f)), new Material(Color.White, "ground"));
        world.Render.Fog = false;
        var skins = new[] { StageValues.SkinA, StageValues.SkinB, StageValues.SkinC };
        float x = -52f;
        int column = 0;
        foreach (var shape in SpeciesShapes.All)
        {
            var a = SpeciesTemplates.AssetsFor(world, shape.Name)!;
            float width = MathF.Max(3f, MathF.Max(shape.BodyWidth * (shape.Flyer ? 4f : 1.6f), shape.BodyLength * 0.55f));
            x += width * 0.5f + 1.5f;
            for (int row = 0; row < 3; row++)
            {
                var animal = Creature(world, a, row, $"{shape.Name} {skins[row]}");
                animal.Transform.Position = new Vector3(x, shape.Flyer ? 2.5f : 0f, row * 16f);
                animal.Transform.Rotation = MathUtil.FromEuler(0, -120f, 0);
                var animator = animal.AddComponent<Animator>();
                animator.Controller = a.Controller;
                if (shape.Flyer) animator.SetFloat(AnimParams.FlySpeed, 1f);
            }
            x += width * 0.5f + 1.5f;
            column++;
        }
        var cam = world.CreateObject("Main Camera");
        cam.Tag = GameTags.MainCamera;
        DemoLink(world);
        cam.Transform.Position = new Vector3(0, 20, -38);
        cam.Transform.LookAt(new Vector3(0, 1, 14));
        cam.AddComponent<Camera>().FieldOfView = 70f;
        // after a first look at the whole gallery the camera walks along the rows
        cam.AddComponent<GalleryWalk>().To = x;
        PortraitStrip(world);
    }

    /// <summary>Every species' portrait in skin A along the top of the screen, in catalogue order.</summary>
    static void PortraitStrip(World world)
    {
        var canvas = Ui.UiKit.Canvas(world, "Portraits", 10);
        var names = Enum.GetValues<EnemyName>();
        const float Size = 84, Gap = 4;
        float start = -(names.Length - 1) * (Size + Gap) / 2;
        for (int i = 0; i < names.Length; i++)
            Ui.UiKit.Box(canvas.Transform, names[i].ToString(), Ui.UiKit.Top, new Vector2(start + i * (Size + Gap), -8 - Size / 2), new Vector2(Size, Size),
                Color.White, Ui.Portraits.Species(world, names[i], EnemyColor.A));
    }

    /// <summary>A species model in skin <paramref name="skin"/> (0 = A), its parts as bones under one object, ready for an animator.</summary>
    public static GameObject Creature(World world, SpeciesTemplates.SpeciesAssets a, int skin, string name)
    {
        var skinMaterial = new Material(a.Skins[skin], name);
        var animal = world.CreateObject(name);
        var bones = new Dictionary<string, GameObject>();
        foreach (var part in a.Parts)
        {
            var parent = part.Parent is not null && bones.TryGetValue(part.Parent, out var p) ? p.Transform : animal.Transform;
            var bone = world.CreateObject(part.Name, parent);
            bone.Transform.LocalPosition = part.LocalPosition;
            bones[part.Name] = bone;
            MeshRenderer.AddTo(bone, part.Mesh, skinMaterial);
        }
        return animal;
    }

    /// <summary>The button that takes the gallery to the creature demo.</summary>
    static void DemoLink(World world)
    {
        var canvas = Ui.UiKit.Canvas(world, "GalleryHud", 10);
        Ui.UiKit.Btn(canvas.Transform, "CreatureDemoBtn", "DRIVE A CREATURE  ▶", Ui.UiKit.BottomRight, new System.Numerics.Vector2(-24, 24), new System.Numerics.Vector2(300, 60),
            Ui.UiKit.Accent, () => world.Scenes.LoadScene(CreatureDemo.SceneName), 22);
    }
}

/// <summary>Shows the whole gallery for 120 frames, then walks along it at eye level over 1,800 frames.</summary>
public sealed class GalleryWalk : Behaviour
{
    public float To = 60f;
    int frames;

    // Counted in frames, not seconds, so a screenshot after N frames always shows the same stretch.
    protected override void Update()
    {
        if (++frames < 120) return;
        float k = Math.Clamp((frames - 120) / 1800f, 0f, 1f);
        float x = -52f + (To + 52f) * k;
        Transform.Position = new Vector3(x, 7f, -16f);
        Transform.LookAt(new Vector3(x, 1.5f, 14f));
    }
}
