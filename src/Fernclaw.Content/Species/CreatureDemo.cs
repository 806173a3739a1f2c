/*
 * Sets up a plain with one creature, a camera that follows it and a help panel. Build gets the
 * species' assets, lets SpeciesGallery.Creature assemble the bones, then hangs the animator and
 * the driving components on the result. Controller supplies the animator's states: it borrows the
 * species' clips but lays down its own parameters and transitions. The same animator goes on to
 * Hud, whose state label is given it, so the creature has to exist before the HUD is built.
 */
using System.Numerics;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;
using Fernclaw.Game;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Species;

/// <summary>
/// "CreatureDemo": one Ankylosaurus on an open plain that the keyboard drives, to look at its
/// walk, run, attack, hurt and death animations outside a hunt. The keys are shown on screen.
/// </summary>
public static class CreatureDemo
{
    public const string SceneName = "CreatureDemo";
    const string Species = nameof(EnemyName.Ankylosaurus);

    public static void Build(World world)
    {
        var ground = world.CreateObject("Ground");
        MeshRenderer.AddTo(ground, MeshBuilder.Plane(new Vector2(600, 600), 30, 30, new Color(0.5f, 0.58f, 0.4f)), new Material(Color.White, "ground"));
        world.Render.FogStart = 60;
        world.Render.FogEnd = 260;
        Markers(world);

        // Creature reads the skins and parts straight from this result, so a null would throw
        // there; the ! only quiets the compiler.
        var a = SpeciesTemplates.AssetsFor(world, Species)!;
        var creature = SpeciesGallery.Creature(world, a, 0, Species);
        var animator = creature.AddComponent<Animator>();
        animator.Controller = Controller(a.Controller);
        var move = creature.AddComponent<Move>();
        creature.AddComponent<Actions>();
        // Linker is handed the Move made above, so that component has to be added first.
        creature.AddComponent<Linker>().Euoplocephalus = move;

        var cam = world.CreateObject("Main Camera");
        cam.Tag = GameTags.MainCamera;
        cam.Transform.Position = new Vector3(5, 5.5f, -13);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var follow = cam.AddComponent<FollowCamera>();
        follow.target = creature.Transform;
        follow.damping = 2;

        Hud(world, animator);
    }

    /// <summary>
    /// The demo's controller, made from the species' own clips: locomotion by the Is… flags, the
    /// attack and hurt states back to idle when their clip has played once (their
    /// <see cref="AnimationFinish"/> clears the flags), death until "Rebirth".
    /// </summary>
    public static AnimatorController Controller(AnimatorController species)
    {
        // A fresh controller is filled instead of changing the species' one, because that object
        // belongs to the shared assets and the gallery's animals run on it too.
        var c = new AnimatorController { Name = species.Name + " demo" };
        foreach (var p in new[] { DemoParams.IsIdle, DemoParams.IsWalking, DemoParams.IsRunning, DemoParams.IsAttacking, DemoParams.IsHurting, DemoParams.IsDying })
            c.Parameter(p, AnimatorParameterType.Bool);
        foreach (var p in new[] { DemoParams.Attack, DemoParams.Hurt, DemoParams.Die, DemoParams.Rebirth })
            c.Parameter(p, AnimatorParameterType.Trigger);
        // The species controller must have Idle, Walk, Run, Attack, GetHit and Death.
        // SpeciesAnimation.GroundController makes all six; a flyer's controller has only Glide,
        // Flap and Death, so a flying species can't be used here.
        c.AddState("Idle", species.States["Idle"].Clip);
        c.AddState("Walk", species.States["Walk"].Clip);
        c.AddState("Run", species.States["Run"].Clip);
        var attack = c.AddState("Attack", species.States["Attack"].Clip);
        var hurt = c.AddState("Hurt", species.States["GetHit"].Clip);
        c.AddState("Death", species.States["Death"].Clip);
        c.DefaultState = "Idle";
        // Both states hold this one object, so anything stored in it is shared between attack and
        // hurt.
        var finish = new AnimationFinish { Name = "AnimationFinish" };
        attack.Behaviours.Add(finish);
        hurt.Behaviours.Add(finish);

        static AnimatorCondition If(string p) => new(p, AnimatorConditionMode.If);
        // Keeps attack and hurt from pulling a dead creature out of Death, since any-state
        // transitions apply there as well. Rebirth is then the only way out.
        var alive = new AnimatorCondition(DemoParams.IsDying, AnimatorConditionMode.IfNot);
        c.AnyState.Add(new AnimatorTransition("Death", If(DemoParams.Die)));
        c.AnyState.Add(new AnimatorTransition("Attack", If(DemoParams.Attack), alive));
        c.AnyState.Add(new AnimatorTransition("Hurt", If(DemoParams.Hurt), alive));
        c.States["Death"].Transitions.Add(new AnimatorTransition("Idle", If(DemoParams.Rebirth)));
        foreach (var s in new[] { "Idle", "Walk", "Run", "Attack", "Hurt" })
            c.States[s].Transitions.Add(new AnimatorTransition("Idle", If(DemoParams.Rebirth))); // a rebirth while alive is used up at once
        // ExitTime counts in clip lengths, so 1 means one full play: 0.9 s for the ground attack,
        // 0.4 s for the hit. The attack clip loops and would go on without this exit.
        attack.Transitions.Add(new AnimatorTransition("Idle") { ExitTime = 1 });
        hurt.Transitions.Add(new AnimatorTransition("Idle") { ExitTime = 1 });
        // Links each locomotion state to the other two and skips itself, six transitions in all:
        // Idle gets Walk and Run, Walk gets Run and Idle, Run gets Walk and Idle.
        foreach (var s in new[] { "Idle", "Walk", "Run" })
        {
            if (s != "Walk") c.States[s].Transitions.Add(new AnimatorTransition("Walk", If(DemoParams.IsWalking)));
            if (s != "Run") c.States[s].Transitions.Add(new AnimatorTransition("Run", If(DemoParams.IsRunning)));
            if (s != "Idle") c.States[s].Transitions.Add(new AnimatorTransition("Idle", If(DemoParams.IsIdle)));
        }
        return c;
    }

    /// <summary>Stones in a loose grid, so walking and turning can be seen against the ground.</summary>
    static void Markers(World world)
    {
        var stone = MeshBuilder.Flatten(MeshBuilder.Sphere(0.6f, 6, 4, new Color(0.55f, 0.55f, 0.52f)));
        var material = new Material(Color.White, "stone");
        // The fixed seed repeats the same layout on each run, as long as the order of the draws
        // below is kept.
        var rng = new Random(7);
        for (int x = -8; x <= 8; x++)
            for (int z = -8; z <= 8; z++)
            {
                // Leaves out the centre cell and its four direct neighbours, where the creature
                // starts: 17 x 17 cells less 5 gives 284 stones.
                if (Math.Abs(x) + Math.Abs(z) < 2) continue;
                var go = world.CreateObject("Stone");
                // Cells are 12 apart and the shift stays under 6, so neighbouring stones keep more
                // than 6 between their centres. Cell 1 lands between 12 and 18.
                go.Transform.Position = new Vector3(x * 12 + (float)rng.NextDouble() * 6, 0, z * 12 + (float)rng.NextDouble() * 6);
                go.Transform.LocalScale = new Vector3(1 + (float)rng.NextDouble() * 1.5f);
                MeshRenderer.AddTo(go, stone, material);
            }
    }

    static void Hud(World world, Animator animator)
    {
        var canvas = UiKit.Canvas(world, "DemoHud", 10);
        var t = canvas.Transform;
        var card = Box(t, "Keys", TopLeft, new Vector2(20, -20), new Vector2(420, 226), new Color(0, 0, 0, 0.55f));
        Label(card.Transform, "Title", "CREATURE DEMO", TopLeft, new Vector2(16, -10), new Vector2(390, 34), 26, TextAnchor.MiddleLeft, Accent, true);
        Label(card.Transform, "Help",
            "Up / Down (W / S): walk\nLeft / Right: turn\nLeft Shift + walk: run\nA: attack     H: hurt     D: die\nEscape: back to life (a dead creature stays put)",
            TopLeft, new Vector2(16, -50), new Vector2(390, 150), 19, TextAnchor.UpperLeft, White);
        // Starts empty; DemoStateLabel receives this label together with the animator.
        var state = Label(card.Transform, "State", "", BottomLeft, new Vector2(16, 10), new Vector2(390, 30), 17, TextAnchor.MiddleLeft, Muted);
        canvas.AddComponent<DemoStateLabel>().Set(animator, state);
        Btn(t, "GalleryBtn", "◀  SPECIES GALLERY", BottomLeft, new Vector2(24, 24), new Vector2(260, 56), DarkGreen, () => world.Scenes.LoadScene(SpeciesGallery.SceneName), 20);
    }
}
