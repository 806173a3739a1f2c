using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Species;

/// <summary>
/// The animal templates, one per species and world, made on first use and kept across scene
/// loads (the stage records point at them). A ground template carries the set-up, both brains,
/// the off-mesh mover, a navigation agent (which carries its trigger contacts), an animator and its call; a flying
/// template the flying set-up and brain and a body with gravity off.
/// </summary>
public static class SpeciesTemplates
{
    sealed class Cache
    {
        public readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, SpeciesAssets> Assets = new(StringComparer.Ordinal);
    }

    /// <summary>What every animal of a species shares: meshes, materials, skins, rig and call.</summary>
    public sealed class SpeciesAssets
    {
        public required SpeciesShape Shape { get; init; }
        public required List<ModelPart> Parts { get; init; }
        public required Material Body { get; init; }
        public required Material? Feathers { get; init; }

        /// <summary>The limbs painted with <see cref="Body"/> as one jointed mesh over the parts' bones (in part order).</summary>
        public required Mesh Skin { get; init; }

        /// <summary>The limbs painted with <see cref="Feathers"/>, or null.</summary>
        public required Mesh? FeatherSkin { get; init; }

        /// <summary>Coarser copies of the two for the distance: [0] from <see cref="CoarseFrom"/>, [1] from <see cref="FarFrom"/>.</summary>
        public required Mesh[] CoarseSkins { get; init; }
        public required Mesh[]? CoarseFeatherSkins { get; init; }
        public required Texture2D[] Skins { get; init; }
        public required AnimatorController Controller { get; init; }
        /// <summary>The species' call (made once per process; a portrait, which needs only the model, never waits for it).</summary>
        public AudioClip Call => AnimalCalls.For(Shape);

        /// <summary>World units within which the call is heard at full level.</summary>
        public float CallReach => AnimalCalls.Reach(Shape);
    }

    /// <summary>Bones a jointed mesh can carry in the window's shader.</summary>
    const int MaxBones = 32;

    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var s in SpeciesShapes.All) yield return s.Name;
        }
    }

    /// <summary>The template of the species named as the stage records name it, or null for an unknown name.</summary>
    public static GameObject? Get(World world, string enemyName)
    {
        var cache = world.Services.GetOrAdd(static () => new Cache());
        if (cache.Templates.TryGetValue(enemyName, out var t) && t != null) return t;
        var shape = SpeciesShapes.Find(enemyName);
        if (shape is null) return null;
        var assets = AssetsFor(world, enemyName)!;
        t = shape.Flyer ? BuildFlyer(world, assets) : BuildGround(world, assets);
        cache.Templates[enemyName] = t;
        return t;
    }

    public static SpeciesAssets? AssetsFor(World world, string enemyName)
    {
        var cache = world.Services.GetOrAdd(static () => new Cache());
        if (cache.Assets.TryGetValue(enemyName, out var a)) return a;
        var shape = SpeciesShapes.Find(enemyName);
        if (shape is null) return null;
        int index = Array.IndexOf(SpeciesShapes.All, shape);
        var parts = SpeciesModel.Build(shape);
        var skins = new[] { SpeciesSkins.Make(shape, 'A', index + 1), SpeciesSkins.Make(shape, 'B', index + 1), SpeciesSkins.Make(shape, 'C', index + 1) };
        var body = new Material(skins[0], shape.Name + " body");
        Material? feathers = shape.Has(Features.Feathers) ? new Material(skins[0], shape.Name + " feathers") { Color = new Color(1f, 0.96f, 0.88f) } : null;
        if (parts.Count > MaxBones) throw new InvalidOperationException($"{shape.Name} has {parts.Count} parts; a jointed mesh takes at most {MaxBones}");
        bool Feathered(ModelPart p) => p.Feathered && feathers is not null;
        var coarse = new[] { SpeciesModel.Build(shape, 1), SpeciesModel.Build(shape, 2) };
        foreach (var level in coarse)
            if (level.Count != parts.Count || level.Where((c, i) => c.Name != parts[i].Name).Any())
                throw new InvalidOperationException($"{shape.Name}: a coarse model's parts differ from the full one's");
        Mesh Skin(List<ModelPart> from, bool feathered, string name) => MeshBuilder.Jointed(from.Select(p => Feathered(p) == feathered ? p.Mesh : null).ToList(), name);
        bool anyFeathers = parts.Any(Feathered);
        a = new SpeciesAssets
        {
            Shape = shape,
            Parts = parts,
            Body = body,
            Feathers = feathers,
            Skin = Skin(parts, false, shape.Name + " skin"),
            FeatherSkin = anyFeathers ? Skin(parts, true, shape.Name + " feathers") : null,
            CoarseSkins = [.. coarse.Select((c, i) => Skin(c, false, $"{shape.Name} skin (coarse {i + 1})"))],
            CoarseFeatherSkins = anyFeathers ? [.. coarse.Select((c, i) => Skin(c, true, $"{shape.Name} feathers (coarse {i + 1})"))] : null,
            Skins = skins,
            Controller = shape.Flyer ? SpeciesAnimation.FlyingController(shape, parts) : SpeciesAnimation.GroundController(shape, parts),
        };
        cache.Assets[enemyName] = a;
        return a;
    }

    static GameObject BuildGround(World world, SpeciesAssets a)
    {
        var s = a.Shape;
        var root = world.CreateTemplate(s.Name, TemplateOwner.World);
        root.Layer = GameLayers.Name;

        // The set-up comes first so it picks the brain before either brain's first frame.
        var handler = root.AddComponent<AI_Handler>();
        handler.EnemyMaterial = a.Body;
        handler.FeatherMaterial = a.Feathers;
        (handler.TextureA, handler.TextureB, handler.TextureC) = (a.Skins[0], a.Skins[1], a.Skins[2]);

        var overlay = OverlayTemplates.For(world);
        var health = MakeHealthPoint(world, root, s);
        var standing = root.AddComponent<AI>();
        standing.walkingSpeed = s.WalkSpeed;
        standing.runningSpeed = s.RunSpeed;
        Wire(standing, overlay, health);
        var path = root.AddComponent<AI2>();
        path.walkingSpeed = s.WalkSpeed;
        path.runningSpeed = s.RunSpeed;
        Wire(path, overlay, health);
        path.Enabled = false;
        root.AddComponent<AI_Offmesh>();

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = s.WalkSpeed;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 240f;
        // No physics body: the agent carries the trigger contacts, and a hit reports the zone it struck.
        AddModel(world, root, a, GameLayers.GroundHitZone, flying: false);
        var animator = root.AddComponent<Animator>();
        animator.Controller = a.Controller;
        AddCall(root, a);
        AddSteps(root, a);
        return root;
    }

    static GameObject BuildFlyer(World world, SpeciesAssets a)
    {
        var s = a.Shape;
        var root = world.CreateTemplate(s.Name, TemplateOwner.World);
        var handler = root.AddComponent<AI_HandlerFly>();
        handler.EnemyMaterial = a.Body;
        handler.FeatherMaterial = a.Feathers;
        (handler.TextureA, handler.TextureB, handler.TextureC) = (a.Skins[0], a.Skins[1], a.Skins[2]);

        var overlay = OverlayTemplates.For(world);
        var health = MakeHealthPoint(world, root, s);
        var flyer = root.AddComponent<RandomFlyer>();
        Wire(flyer, overlay, health);
        // Circles the player 45 to 140 units out, in a band above the tallest trees: near enough
        // that the rifle's scope (14 degrees at its first step) shows a flyer's 8-unit wingspan as
        // an animal, a third to a sixth of the lens across, and far enough that it fits in it.
        flyer.idleSpeed = 9f;
        flyer.turnSpeed = 55f;
        flyer.switchSeconds = 1.5f;
        flyer.idleRatio = 0.35f;
        flyer.animSpeedMinMax = new Vector2(0.8f, 1.6f);
        flyer.moveSpeedMinMax = new Vector2(10f, 18f);
        flyer.changeAnimEveryFromTo = new Vector2(2f, 5f);
        flyer.changeTargetEveryFromTo = new Vector2(3f, 7f);
        flyer.radiusMinMax = new Vector2(45f, 140f);
        flyer.yMinMax = new Vector2(26f, 62f);
        flyer.returnToBase = false;
        flyer.delayStart = 0.5f;

        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = false;
        body.Drag = 0f;
        // The body's own small collider, on the "Name" layer that shots pass through, lets a dead
        // flyer come down onto the ground; each hit zone carries its own kinematic body so a shot
        // reports the zone it struck and not the flyer's root.
        root.Layer = GameLayers.Name;
        var landing = root.AddComponent<SphereCollider>();
        landing.Radius = MathF.Max(0.3f, s.BodyHeight * 0.5f);
        landing.Center = new Vector3(0, s.HipHeight, 0);
        AddModel(world, root, a, GameLayers.FlyingHitZone, flying: true);
        var animator = root.AddComponent<Animator>();
        animator.Controller = a.Controller;
        AddCall(root, a);
        AddWings(root, a);
        return root;
    }

    static GameObject MakeHealthPoint(World world, GameObject root, SpeciesShape s)
    {
        var hp = world.CreateObject("HealthPoint", root.Transform);
        hp.Transform.LocalPosition = new Vector3(0, s.TopHeight + MathF.Max(0.3f, s.HipHeight * 0.25f), s.BodyLength * 0.2f);
        return hp;
    }

    static void Wire(EnemyBrainBase brain, OverlayTemplates overlay, GameObject healthPoint)
    {
        brain.EnemyHealthBar = overlay.HealthBar;
        brain.EnemyIndicator = overlay.Indicator;
        brain.DamageText = overlay.DamageText;
        brain.HealthPoint = healthPoint;
    }

    static void AddModel(World world, GameObject root, SpeciesAssets a, int zoneLayer, bool flying)
    {
        var bones = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var boneList = new Transform[a.Parts.Count];
        for (int i = 0; i < a.Parts.Count; i++)
        {
            var part = a.Parts[i];
            var parent = part.Parent is not null && bones.TryGetValue(part.Parent, out var p) ? p.Transform : root.Transform;
            var bone = world.CreateObject(part.Name, parent);
            bone.Transform.LocalPosition = part.LocalPosition;
            bones[part.Name] = bone;
            boneList[i] = bone.Transform;
            if (part.Zone < 0) continue;
            bone.Layer = zoneLayer;
            bone.Tag = GameTags.Flesh;
            var box = bone.AddComponent<BoxCollider>();
            var b = part.Mesh.Bounds;
            box.Center = b.Center;
            box.Size = Vector3.Max(b.Size, new Vector3(0.05f));
            if (flying)
            {
                var zoneBody = bone.AddComponent<Rigidbody>();
                zoneBody.IsKinematic = true;
                zoneBody.UseGravity = false;
                bone.AddComponent<EnemyDamageFly>()._damageType = (EnemyDamageFly.DamageType)part.Zone;
            }
            else bone.AddComponent<EnemyDamage>()._damageType = (EnemyDamage.DamageType)part.Zone;
        }
        // The limbs are drawn as one jointed mesh per material (skin, feathers) following the
        // bones, so an animal costs one or two draws instead of one per limb.
        AddSkin(world, root, "Skin", a.Skin, a.CoarseSkins, a.Body, boneList);
        if (a.FeatherSkin is not null && a.CoarseFeatherSkins is not null && a.Feathers is not null)
            AddSkin(world, root, "Feathers", a.FeatherSkin, a.CoarseFeatherSkins, a.Feathers, boneList);
    }

    /// <summary>Where an animal's coarser skins take over (world units at a 60° view; a scope keeps the full one much farther).</summary>
    const float CoarseFrom = 35f, FarFrom = 85f;

    static void AddSkin(World world, GameObject root, string name, Mesh mesh, Mesh[] coarse, Material material, Transform[] bones)
    {
        var skin = world.CreateObject(name, root.Transform);
        var r = MeshRenderer.AddTo(skin, mesh, material);
        r.Bones = bones;
        r.Lods = [new MeshLod(CoarseFrom, coarse[0]), new MeshLod(FarFrom, coarse[1])];
    }

    /// <summary>
    /// A sound of the animal heard from where it is: at full level within <paramref name="near"/>
    /// world units, fading out towards <paramref name="far"/>.
    /// </summary>
    static AudioSource PlacedSource(GameObject root, float near, float far, float volume)
    {
        var s = root.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Spatial = true;
        s.MinDistance = near;
        s.MaxDistance = far;
        s.Volume = volume;
        return s;
    }

    static void AddSteps(GameObject root, SpeciesAssets a)
    {
        float size = a.Shape.HipHeight + a.Shape.BodyHeight;
        var steps = root.AddComponent<AnimalSteps>();
        steps.Feet = PlacedSource(root, a.CallReach * 0.5f, 300f, Math.Clamp(0.45f + size * 0.1f, 0.45f, 1f));
        steps.Step = AnimalCalls.StepOf(a.Shape);
        steps.Stride = MathF.Max(0.6f, a.Shape.HipHeight * 1.4f);
    }

    static void AddWings(GameObject root, SpeciesAssets a)
    {
        var beats = root.AddComponent<WingBeats>();
        beats.Wings = PlacedSource(root, a.CallReach, 300f, 0.9f);
        beats.Beat = AnimalCalls.WingBeatOf(a.Shape);
    }

    static void AddCall(GameObject root, SpeciesAssets a)
    {
        // Heard from where the animal is, so a call tells the hunter which way to turn; a big
        // animal carries farther before it fades.
        var voice = PlacedSource(root, a.CallReach, 400f, 1f);
        voice.Clip = a.Call;
        root.AddComponent<AnimalVoice>().Subtitle = CueLines.For(a.Shape.Name.Replace('_', ' ') + " call");
    }
}
