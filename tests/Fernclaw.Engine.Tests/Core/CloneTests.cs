/*
 * Checks what Instantiate copies, what it shares and what it leaves behind. Each test builds a
 * template, which stays out of the live scene, clones it and compares the clone with its source.
 * The nested behaviours only carry fields of different kinds, so that each rule of copying shows
 * on one of them.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

public class CloneTests
{
    sealed class Mat : Asset
    {
    }

    sealed class Brain : Behaviour
    {
        public float Health = 100;
        public Transform? Head;
        public GameObject? Outside;
        public List<Transform> Points = new();
        public int[] Table = [1, 2];
        public Mat? Skin;
        public Dictionary<string, int> Cache = new();
        public bool Awoken;
        /// <summary>
        /// Records whether Head was already set when Awake ran, which proves the order: fields
        /// first, then Awake.
        /// </summary>
        protected override void Awake() => Awoken = Head is not null;
    }

    sealed class Label : Behaviour
    {
        public string Text = "";
    }

    [Fact]
    public void A_clone_copies_fields_remaps_inner_references_and_shares_assets()
    {
        var t = new TestWorld();
        var outside = t.World.CreateObject("Player");
        var template = t.World.CreateTemplate("Dino");
        var head = t.World.CreateObject("Head", template.Transform);
        head.Transform.LocalPosition = new Vector3(0, 2, 1);
        head.Layer = 9;
        head.Tag = "flesh";
        var brain = template.AddComponent<Brain>();
        var skin = new Mat();
        brain.Head = head.Transform;
        brain.Outside = outside;
        brain.Points.Add(head.Transform);
        brain.Skin = skin;
        // Differs from the initialiser's 100, so the value in the clone can only come from the
        // template.
        brain.Health = 250;
        brain.Cache["x"] = 1;

        Assert.False(template.ActiveInHierarchy);
        Assert.Null(t.World.Find("Head"));

        var clone = t.World.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var cb = clone.GetComponent<Brain>()!;
        var cloneHead = clone.Transform.Find("Head")!;

        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal("Dino(Clone)", clone.Name);
        Assert.Equal(250, cb.Health);
        // A reference to an object inside the template must lead to its counterpart in the clone,
        // in single fields and in lists alike, while one to an object outside stays as it is.
        Assert.Same(cloneHead, cb.Head);
        Assert.True(cb.Awoken); // references are in place before Awake
        Assert.Same(outside, cb.Outside);
        Assert.Same(cloneHead, Assert.Single(cb.Points));
        Assert.NotSame(brain.Points, cb.Points);
        Assert.NotSame(brain.Table, cb.Table);
        Assert.Same(skin, cb.Skin);
        // Unlike the list and the array, the dictionary isn't carried over: the template's entry
        // must not turn up.
        Assert.Empty(cb.Cache);
        // The head's local (0, 2, 1) added to the clone's (10, 0, 0).
        Assert.Equal(new Vector3(10, 2, 1), cloneHead.Position);
        Assert.Equal((9, "flesh"), (cloneHead.GameObject.Layer, cloneHead.GameObject.Tag));
        Assert.Same(cloneHead.GameObject, t.World.Find("Head"));
    }

    [Fact]
    public void Writing_into_a_template_carries_into_later_clones()
    {
        var t = new TestWorld();
        var template = t.World.CreateTemplate("DamageText");
        var label = template.AddComponent<Label>();
        label.Text = "<b>50</b>";
        var first = t.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // A clone takes the values the template has at that moment, so this write reaches the
        // second clone but not the first.
        label.Text = "<b>80</b>";
        var second = t.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal("<b>50</b>", first.GetComponent<Label>()!.Text);
        Assert.Equal("<b>80</b>", second.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_inactive_children_inactive_and_returns_the_matching_component()
    {
        var t = new TestWorld();
        var overlay = t.World.CreateObject("GUIelements");
        overlay.Transform.Position = new Vector3(5, 0, 0);
        var template = t.World.CreateTemplate("HealthBar");
        var marker = t.World.CreateObject("Marker", template.Transform);
        marker.SetActive(false);
        var label = marker.AddComponent<Label>();
        // Passing a component clones its object, here the Marker without the HealthBar above it,
        // and returns the same component on the copy. The position is meant in world space: under
        // a parent at (5, 0, 0), a local reading would end at (10, 1, 0).
        var copy = t.World.Instantiate(label, new Vector3(5, 1, 0), Quaternion.Identity, overlay.Transform);
        Assert.NotSame(label, copy);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Same(overlay.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(5, 1, 0), copy.Transform.Position);
        Assert.Equal("Marker(Clone)", copy.GameObject.Name);
    }
}
