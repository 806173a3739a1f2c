/*
 * Drives the animator, the clip player and the bone lookup through a simulated world and checks
 * which state is current, how far its clip has run and where the clip put a bone. A test sets
 * parameters, then advances the world with Frames, 0.1 s a frame by default, and only then reads
 * the result, because transitions and poses happen during a frame. Controller builds the small
 * Idle, Walk and Death graph that two of the tests use. ExitRecorder collects the exits of one
 * state from the animators that share such a graph.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>
    /// Idle writes its clip time into the neck's Y and walk writes it into X, so the bone alone
    /// shows which clip posed it and at what time. Death has no pose function and no way out of its
    /// own.
    /// </summary>
    static AnimatorController Controller(out AnimationClip walk)
    {
        var idle = new AnimationClip("idle", 2f, true, (rig, t) => rig.Bone("Neck")!.LocalPosition = new Vector3(0, t, 0));
        walk = new AnimationClip("walk", 1f, true, (rig, t) => rig.Bone("Neck")!.LocalPosition = new Vector3(t, 0, 0));
        var death = new AnimationClip("death", 0.5f, false);
        var c = new AnimatorController()
            .Parameter("Walk", AnimatorParameterType.Bool)
            .Parameter("Die", AnimatorParameterType.Trigger)
            .Parameter("MoveSpeed", AnimatorParameterType.Float);
        c.AddState("Idle", idle).Transitions.Add(new AnimatorTransition("Walk", new AnimatorCondition("Walk", AnimatorConditionMode.If)));
        // Walk's clip time is scaled by the MoveSpeed parameter: at 0.5, a frame of 0.1 s moves
        // the clip on by 0.05 s.
        c.AddState("Walk", walk, speedParameter: "MoveSpeed").Transitions.Add(new AnimatorTransition("Idle", new AnimatorCondition("Walk", AnimatorConditionMode.IfNot)));
        c.AddState("Death", death);
        // A transition in AnyState is open from whichever state is current, so Die reaches Death
        // from Walk although Walk's own list only leads to Idle.
        c.AnyState.Add(new AnimatorTransition("Death", new AnimatorCondition("Die", AnimatorConditionMode.If)));
        return c;
    }

    [Fact]
    public void Parameters_drive_states_and_the_clip_poses_the_rig_in_scaled_time()
    {
        var t = new TestWorld();
        var dino = t.World.CreateObject("Dino");
        var neck = t.World.CreateObject("Neck", dino.Transform);
        var anim = dino.AddComponent<Animator>();
        anim.Controller = Controller(out _);
        t.Frames(5); // 0.5 s of idle
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
        // 0.5 s of a 2 s clip is 0.25: normalized time counts in clip lengths, while the pose
        // function gets seconds and so writes 0.5 into Y.
        Assert.Equal(0.25f, anim.GetCurrentStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0.5f, neck.Transform.LocalPosition.Y, 3);

        anim.SetBool("Walk", true);
        anim.SetFloat("MoveSpeed", 0.5f);
        // The first of these frames must both switch to Walk and play it for its full 0.1 s. Three
        // frames at half speed then give 0.15; a switch that cost a frame would leave 0.10.
        t.Frames(3);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Walk"));
        Assert.Equal(0.15f, neck.Transform.LocalPosition.X, 3); // half speed for 0.3 s

        anim.SetTrigger("Die");
        t.Frames(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Death"));
        t.Frames(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Death")); // the trigger was used up

        // Switching the component off must freeze the state's time, so the value is compared
        // exactly, without a tolerance.
        anim.Enabled = false;
        var before = anim.GetCurrentStateInfo(0).NormalizedTime;
        t.Frames(3);
        Assert.Equal(before, anim.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Transitions_are_looked_at_again_after_every_change_however_it_came()
    {
        var t = new TestWorld();
        var dino = t.World.CreateObject("Dino");
        var anim = dino.AddComponent<Animator>();
        var c = new AnimatorController().Parameter("Hit", AnimatorParameterType.Trigger).Parameter("Tired", AnimatorParameterType.Bool)
            .Parameter("Speed", AnimatorParameterType.Float);
        var a = c.AddState("A", new AnimationClip("a", 1f, true));
        // a trigger that restarts A, and after it a move to B that only holds once the trigger is used up
        a.Transitions.Add(new AnimatorTransition("A", new AnimatorCondition("Hit", AnimatorConditionMode.If)));
        a.Transitions.Add(new AnimatorTransition("B", new AnimatorCondition("Tired", AnimatorConditionMode.If)));
        // The threshold is strict: Speed must be above 2, and the test sets 3. It stays at 3 to
        // the end, which matters for the transition inserted into B later.
        c.AddState("B", new AnimationClip("b", 1f, true)).Transitions.Add(new AnimatorTransition("C", new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 2)));
        // ExitTime counts loops of the clip, not seconds: 2 loops of 0.2 s are 0.4 s. With no
        // condition beside it, time alone opens this transition.
        c.AddState("C", new AnimationClip("c", 0.2f, true)).Transitions.Add(new AnimatorTransition("A") { ExitTime = 2f });
        anim.Controller = c;
        t.Frames(3);
        anim.SetBool("Tired", true);
        anim.SetTrigger("Hit"); // wins this frame (first in the list), B the frame after
        t.Frames(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("A"));
        t.Frames(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("B"));
        anim.SetFloat("Speed", 3);
        t.Frames(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("C"));
        // The frame that entered C already played 0.1 s, so three more bring it to 0.4 s, which is
        // the exit time exactly. The transition is taken by the next frame's check, before that
        // frame plays anything.
        t.Frames(3); // nothing set: the exit time alone brings it back after two loops of 0.2 s
        Assert.True(anim.GetCurrentStateInfo(0).IsName("C"));
        t.Frames(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("A"));
        t.Frames(1); // Tired still holds: on to B
        Assert.True(anim.GetCurrentStateInfo(0).IsName("B"));
        // a transition added later is seen
        a.Transitions.Clear();
        // It goes in front because Speed is still 3, so B's older transition to C holds as well,
        // and the first one in the list that holds wins.
        c.States["B"].Transitions.Insert(0, new AnimatorTransition("A", new AnimatorCondition("Tired", AnimatorConditionMode.If)));
        t.Frames(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("A"));
    }

    [Fact]
    public void A_clip_player_plays_named_clips_and_stops_at_the_end_of_a_one_shot()
    {
        var t = new TestWorld();
        var gun = t.World.CreateObject("Gun");
        // Qualified because the bare name Animation would mean the enclosing test namespace here,
        // not the component.
        var player = gun.AddComponent<Engine.Animation>();
        player.AddClip(new AnimationClip("Reload", 0.35f, false));
        Assert.True(player.Play("Reload"));
        Assert.True(player.IsPlaying);
        Assert.Equal(0.35f, player["Reload"]!.Length);
        // Three frames reach 0.3 s, short of the 0.35 s clip; the fourth passes its end, and a
        // clip that doesn't loop stops there.
        t.Frames(3);
        Assert.True(player.IsPlaying);
        t.Frames(1);
        Assert.False(player.IsPlaying);
        // An unknown name makes Play return false and log a warning that contains the name, rather
        // than throw.
        Assert.False(player.Play("Fire"));
        Assert.Contains(t.Log.Warnings, w => w.Contains("Fire"));
    }

    [Fact]
    public void A_rig_finds_a_bone_by_any_string_of_its_name_and_finds_its_replacement_once_it_is_destroyed()
    {
        var t = new TestWorld();
        var root = t.World.CreateObject("Animal");
        var neck = t.World.CreateObject("Neck", root.Transform);
        var rig = new AnimationRig(root.Transform);
        Assert.Same(neck.Transform, rig.Bone("Neck"));
        // A string built at run time has the same characters but is another object than the
        // literal, so a lookup that only compared references would miss here.
        Assert.Same(neck.Transform, rig.Bone(new string("Neck".AsSpan())));
        Assert.Same(root.Transform, rig.Bone("Animal"));
        Assert.Null(rig.Bone("Tail"));

        t.World.Destroy(neck);
        // The destroy is carried out by the frame. After it the rig must notice that the transform
        // it found earlier is gone and search again by name.
        t.Frames(1, 0.02f);
        var again = t.World.CreateObject("Neck", root.Transform);
        Assert.Same(again.Transform, rig.Bone("Neck"));
        Assert.Same(again.Transform, rig.Bone(new string("Neck".AsSpan())));
        t.World.CreateObject("Tail", root.Transform);
        Assert.Null(rig.Bone("Tail")); // a bone found missing is remembered as missing

        // asked in one order frame after frame, then in another
        var legs = new[] { "LegL", "LegR", "Foot" }.Select(n => t.World.CreateObject(n, root.Transform).Transform).ToArray();
        string[] names = ["LegL", "LegR", "Foot"];
        // The order repeats once, then starts from the last bone, then asks for one bone twice and
        // skips another. The answer must depend on the name alone, even if the rig uses the order
        // of earlier requests as a shortcut.
        foreach (var order in new[] { new[] { 0, 1, 2 }, [0, 1, 2], [2, 0, 1], [1, 1, 0] })
            foreach (int i in order) Assert.Same(legs[i], rig.Bone(names[i]));
        Assert.Same(again.Transform, rig.Bone("Neck"));
    }

    /// <summary>
    /// One instance hangs on a state of the controller, and so serves each animator using that
    /// controller; the animator argument is what tells them apart.
    /// </summary>
    sealed class ExitRecorder : StateMachineBehaviour
    {
        public readonly List<string> Left = new();

        protected internal override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Left.Add($"{animator.Name} left {stateInfo.Name}");
    }

    [Fact]
    public void A_state_behaviour_hears_each_animator_leave_its_state_and_nothing_else()
    {
        var t = new TestWorld();
        var c = Controller(out _);
        var exits = new ExitRecorder();
        c.States["Walk"].Behaviours.Add(exits);
        var a = t.World.CreateObject("A").AddComponent<Animator>();
        var b = t.World.CreateObject("B").AddComponent<Animator>();
        a.Controller = b.Controller = c;
        c.DefaultState = "Idle";

        a.SetBool("Walk", true);
        b.SetBool("Walk", true);
        t.Frames(2);
        Assert.Empty(exits.Left); // entering is not leaving
        // The two animators leave Walk by different routes, first A through Walk's own transition
        // to Idle, then B through AnyState to Death. The frames between them fix the order of the
        // entries.
        a.SetBool("Walk", false);
        t.Frames(2);
        b.SetTrigger("Die");
        t.Frames(2);
        Assert.Equal(["A left Walk", "B left Walk"], exits.Left);
    }
}
