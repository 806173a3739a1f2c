/*
 * Checks that a clone handed out again by a ClonePool can't be told from a new one, and that
 * clones waiting in the pool take no part in the scene. Template builds an animal with a component
 * for each kind of state that could leak, LiveALife changes as much of it as it can, and
 * CloneComparer then lists what differs from a fresh clone. Despawning takes effect during a
 * frame, so the tests run one before they look at the pool. Brain writes its lifecycle calls into
 * a static journal, which a test must clear before the calls it wants to check.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

public class ClonePoolTests
{
    sealed class Brain : Behaviour
    {
        public float Health = 100;
        public Transform? Head;
        public GameObject? Outside;
        public List<Transform> Points = new();
        public int[] Table = [1, 2];
        public Dictionary<string, int> Cache = new();
        [NotCloned] public bool Escaped;
        /// <summary>
        /// Starts at -1 so that a reset which merely zeroed the field would differ from a clone
        /// whose initialiser ran.
        /// </summary>
        [NotCloned] public int Hits = -1;
        /// <summary>
        /// Compared by content, so the entry added during the first life must be gone on reuse.
        /// </summary>
        [NotCloned] public readonly List<int> Seen = new();
        [NotCloned] public Transform? Looked;
        public bool Ticked;
        /// <summary>
        /// Shared by the Brains of all clones, and left out of the comparison, which reads instance
        /// fields only.
        /// </summary>
        public static readonly List<string> Journal = new(); // the tests of this class run one at a time

        protected override void Awake() => Journal.Add("Awake");
        protected override void OnEnable() => Journal.Add("OnEnable");
        /// <summary>
        /// Health goes into the entry to show that the reset came before Start: a reused clone must
        /// write 100, not the 7 of its last life.
        /// </summary>
        protected override void Start() => Journal.Add("Start " + Health);
        protected override void OnDisable() => Journal.Add("OnDisable");
        protected override void OnDestroy() => Journal.Add("OnDestroy");
        public void Tick() => Ticked = true;
    }

    static GameObject Template(World w, out GameObject player)
    {
        player = w.CreateObject("Player");
        var template = w.CreateTemplate("Dino");
        // Objects created under the template's transform become part of it, so each clone brings
        // its own Head and Tail.
        var head = w.CreateObject("Head", template.Transform);
        head.Transform.LocalPosition = new Vector3(0, 2, 1);
        head.Layer = 9;
        head.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2);
        var tail = w.CreateObject("Tail", template.Transform);
        // Off in the template and switched on during the first life, so reuse has to switch it off
        // again.
        tail.SetActive(false);
        var brain = template.AddComponent<Brain>();
        brain.Head = head.Transform;
        brain.Outside = player;
        brain.Points.Add(head.Transform);
        template.AddComponent<NavMeshAgent>().Speed = 5;
        // Idle turns the head and run moves it, so a life that passes through both leaves rotation
        // and position changed.
        var idle = new AnimationClip("idle", 1f, true, (rig, t) => rig.Bone("Head")!.LocalRotation = Quaternion.CreateFromYawPitchRoll(t, 0, 0));
        var run = new AnimationClip("run", 1f, true, (rig, t) => rig.Bone("Head")!.LocalPosition = new Vector3(0, 2 + t, 1));
        var controller = new AnimatorController().Parameter("run", AnimatorParameterType.Bool);
        controller.AddState("idle", idle);
        controller.AddState("run", run);
        // There is no transition out of run, so only a reset of the animator brings a used clone
        // back to idle.
        controller.AnyState.Add(new AnimatorTransition("run", new AnimatorCondition("run", AnimatorConditionMode.If)));
        template.AddComponent<Animator>().Controller = controller;
        var voice = template.AddComponent<AudioSource>();
        voice.Clip = new AudioClip("call", new float[4410], 44100);
        voice.PlayOnAwake = false;
        return template;
    }

    /// <summary>Everything a hunt does to an animal: hurt, moved, posed, calling, changed, with a timed call and a routine pending.</summary>
    static void LiveALife(TestWorld t, GameObject clone)
    {
        // Lets Start run and idle pose the head before anything is changed, so the changes fall on
        // a clone in full use.
        t.Frames(3);
        var brain = clone.GetComponent<Brain>()!;
        brain.Health = 7;
        brain.Escaped = true;
        brain.Hits = 4;
        brain.Seen.Add(3);
        brain.Looked = clone.Transform;
        brain.Points.Add(clone.Transform);
        brain.Table[0] = 99;
        brain.Cache["x"] = 1;
        // Still pending when the clone is despawned. If it weren't cancelled, it would set Ticked
        // in the middle of the second life.
        brain.Invoke(nameof(Brain.Tick), 5f);
        // The routine never ends by itself, so it is still running when the clone goes back.
        brain.StartCoroutine(Forever());
        clone.GetComponent<Animator>()!.SetBool("run", true);
        clone.GetComponent<Animator>()!.Speed = 3;
        clone.GetComponent<AudioSource>()!.Play();
        clone.GetComponent<NavMeshAgent>()!.SetDestination(clone.Transform.Position + new Vector3(20, 0, 0));
        var head = clone.Transform.Find("Head")!;
        head.GameObject.Layer = 3;
        head.GameObject.Tag = "hit";
        head.GetComponent<BoxCollider>()!.IsTrigger = true;
        clone.Transform.Find("Tail")!.GameObject.SetActive(true);
        // A component the template doesn't have. The comparer accepts it on a reused clone only if
        // it is switched off and comes after the template's own.
        clone.AddComponent<SphereCollider>().Radius = 15;
        t.Frames(5);
        clone.Transform.LocalScale = new Vector3(2, 2, 2);
        clone.Name = "renamed";
    }

    static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_clone_back_from_the_pool_is_field_for_field_what_a_new_clone_is()
    {
        var t = new TestWorld();
        var template = Template(t.World, out _);
        var pool = new ClonePool(template);
        var used = pool.Spawn(new Vector3(5, 0, 5), Quaternion.Identity);
        LiveALife(t, used);
        Brain.Journal.Clear();
        pool.Despawn(used);
        Assert.True(used.ActiveInHierarchy); // at the end of the frame, as a destroy
        t.Frames(1);
        Assert.Equal(1, pool.HeldCount);
        // The scripts see a full destroy although the object lives on, and the later spawn has to
        // begin with Awake again.
        Assert.Equal(["OnDisable", "OnDestroy"], Brain.Journal);

        var other = new ClonePool(template);
        other.Prewarm(1);
        var fresh = other.Spawn(new Vector3(5, 0, 5), Quaternion.Identity);
        // Drops the entries from spawning the fresh clone, so that what follows belongs to the
        // reused one alone.
        Brain.Journal.Clear();
        var again = pool.Spawn(new Vector3(5, 0, 5), Quaternion.Identity);
        Assert.Same(used, again);
        // The fresh clone goes first because only the second argument may carry the extra,
        // switched-off collider.
        Assert.Equal([], CloneComparer.Differences(fresh, again));
        Assert.Equal(["Awake", "OnEnable"], Brain.Journal);

        fresh.Transform.Position += new Vector3(100, 0, 0); // out of the other's way (agents push each other apart)
        t.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start 100", "Start 100"], Brain.Journal); // its Start and the fresh one's
        Assert.Equal(fresh.Transform.Find("Head")!.Position - new Vector3(100, 0, 0), again.Transform.Find("Head")!.Position);
        // 400 frames are 40 s, well past the 5 s of the timed call.
        t.Frames(400); // past the timed call of its first life
        Assert.False(again.GetComponent<Brain>()!.Ticked);
        Assert.Equal(fresh.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name, again.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Held_clones_are_outside_the_scene_and_a_spawn_joins_the_object_list_as_a_new_clone_does()
    {
        var t = new TestWorld();
        var template = Template(t.World, out _);
        var pool = new ClonePool(template);
        int before = t.World.Objects.Count;
        pool.Prewarm(2);
        // Held clones must be missing from the object list, from searches by name and by type,
        // even with inactive objects included, and from physics.
        Assert.Equal(before, t.World.Objects.Count);
        Assert.Null(t.World.Find("Head"));
        Assert.Empty(t.World.FindObjectsOfType<Brain>(includeInactive: true));
        Assert.Equal(0, t.World.Physics.ColliderCount);

        var a = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var b = t.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // the same objects in the same order as a new clone's
        Assert.Equal(t.World.Objects.Skip(before).Take(3).Select(o => o.Name), t.World.Objects.Skip(before + 3).Select(o => o.Name));
        // One box on each clone's head; the template's own box isn't counted.
        Assert.Equal(2, t.World.Physics.ColliderCount);
        pool.Despawn(a);
        pool.Despawn(b); // not the pool's: destroyed
        t.Frames(1);
        Assert.Equal(before, t.World.Objects.Count);
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);
        // Two were prewarmed, one was taken and came back. The instantiated clone doesn't add to
        // the count, since the pool didn't make it.
        Assert.Equal(2, pool.HeldCount);
        Assert.Equal(0, t.World.Physics.ColliderCount);
    }

    [Fact]
    public void A_delayed_despawn_waits_and_a_scene_swap_destroys_the_held_clones()
    {
        var t = new TestWorld();
        t.World.Scenes.Register("next", _ => { });
        var template = Template(t.World, out _);
        // The template has to outlive the scene change, as the pool still clones from it
        // afterwards.
        t.World.DontDestroyOnLoad(template);
        var pool = new ClonePool(template);
        var label = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        pool.Despawn(label, 0.5f);
        t.Frames(4); // 0.4 s
        Assert.True(label.ActiveInHierarchy);
        // Six frames make 0.6 s, past the 0.5 s delay with a frame to spare.
        t.Frames(2);
        Assert.False(label.ActiveInHierarchy);
        Assert.Equal(1, pool.HeldCount);

        t.World.Scenes.LoadScene("next");
        t.Frames(1);
        Assert.True(label.IsDestroyed);
        // The pool still has to cope with the destroyed clone it was holding: it must pass over it
        // and make a new one.
        var next = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(label, next);
        Assert.True(next.ActiveInHierarchy);
    }

    [Fact]
    public void A_clone_whose_children_were_changed_is_destroyed_instead_of_kept()
    {
        var t = new TestWorld();
        var template = Template(t.World, out _);
        var pool = new ClonePool(template);
        var grown = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var stuck = t.World.CreateObject("arrow", grown.Transform);
        var cut = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        t.World.Destroy(cut.Transform.Find("Tail")!.GameObject);
        // Carries out the tail's removal before the despawn, so the clone goes back already
        // incomplete.
        t.Frames(1);
        pool.Despawn(grown);
        pool.Despawn(cut);
        t.Frames(1);
        Assert.True(stuck.IsDestroyed); // the arrow goes, the animal is kept
        // Both count as held for now: a surplus child is removed on the way in, but a missing one
        // is only noticed at the next spawn.
        Assert.Equal(2, pool.HeldCount);
        // This one call empties the pool: it discards the clone without a tail and goes on to the
        // other, taking the count from 2 to 0.
        var again = pool.Spawn(); // the one missing its tail is found out and destroyed
        Assert.True(cut.IsDestroyed);
        Assert.Same(grown, again);
        Assert.Equal(0, pool.HeldCount);
        Assert.Equal([], CloneComparer.Differences(t.World.Instantiate(template), again));
    }
}
