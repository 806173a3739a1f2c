/*
 * Drives the creature demo scene with scripted keys and reads the outcome from the animator's
 * flags, its current state name and the creature's position. Each test builds its own Fixture,
 * which registers and loads the scene and then exposes the one Move object in it. A test sets
 * keys, advances frames and only then asserts, because input takes effect while frames run.
 */
using System.Numerics;
using Fernclaw.Content.Species;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public class CreatureDemoTests
{
    /// <summary>
    /// The scene must be registered before it is loaded, and a frame must run before the lookup.
    /// Every test starts from that point in a world of its own.
    /// </summary>
    sealed class Fixture
    {
        public readonly GameWorld G = new();
        public readonly ScriptedInput Keys = new();
        public readonly GameObject Creature;
        public readonly Animator Anim;
        public readonly Move Move;

        public Fixture()
        {
            G.World.Input.Source = Keys;
            G.World.Scenes.Register(CreatureDemo.SceneName, CreatureDemo.Build);
            G.World.Scenes.LoadScene(CreatureDemo.SceneName);
            G.Frames(1);
            Move = G.World.FindObjectOfType<Move>()!;
            Creature = Move.GameObject;
            Anim = Creature.GetComponent<Animator>()!;
        }

        public Vector3 At => Creature.Transform.Position;
        public string State => Anim.GetCurrentStateInfo(0).Name;
    }

    [Fact]
    public void The_axes_walk_Shift_runs_at_the_run_speed_and_Shift_while_standing_changes_nothing()
    {
        var f = new Fixture();
        f.G.Frames(5);
        Assert.True(f.Anim.GetBool(DemoParams.IsIdle));
        f.Keys.HoldKey(Key.UpArrow);
        f.G.Frames(60);
        Assert.True(f.Anim.GetBool(DemoParams.IsWalking));
        Assert.False(f.Anim.GetBool(DemoParams.IsIdle));
        Assert.Equal(3f, f.Move.speed);
        Assert.Equal("Walk", f.State);
        Assert.True(f.At.Z > 1f, $"walked to {f.At}");
        f.Keys.HoldKey(Key.LeftShift);
        f.G.Frames(10);
        Assert.True(f.Anim.GetBool(DemoParams.IsRunning));
        Assert.False(f.Anim.GetBool(DemoParams.IsWalking));
        // The speed field reads 1 while running and 3 while walking, so a larger value here does
        // not mean a faster gait.
        Assert.Equal(1f, f.Move.speed);
        Assert.Equal("Run", f.State);

        // Standing still with Shift held leaves the running flags as they were.
        f.Keys.ReleaseKey(Key.UpArrow);
        // The 60 frames let any remaining movement die out, because the next check compares two
        // positions for exact equality.
        f.G.Frames(60);
        var stood = f.At;
        f.G.Frames(10);
        Assert.Equal(stood, f.At);
        Assert.True(f.Anim.GetBool(DemoParams.IsRunning));
        Assert.False(f.Anim.GetBool(DemoParams.IsIdle));
        f.Keys.ReleaseKey(Key.LeftShift);
        f.G.Frames(2);
        Assert.True(f.Anim.GetBool(DemoParams.IsIdle));
        Assert.Equal("Idle", f.State);
    }

    [Fact]
    public void A_dead_creature_cannot_move_until_Escape_brings_it_back()
    {
        var f = new Fixture();
        f.Keys.PressKey(Key.D);
        f.G.Frames(3);
        Assert.True(f.Anim.GetBool(DemoParams.IsDying));
        Assert.Equal("Death", f.State);
        var at = f.At;
        // The arrow stays held past Escape, so the last assertion sees the creature walk without a
        // new key press.
        f.Keys.HoldKey(Key.UpArrow);
        f.G.Frames(60);
        Assert.Equal(at, f.At);
        f.Keys.PressKey(Key.Escape);
        f.G.Frames(30);
        Assert.False(f.Anim.GetBool(DemoParams.IsDying));
        Assert.True(f.At.Z > at.Z);
    }

    [Fact]
    public void Leaving_the_attack_or_hurt_state_clears_its_flag_through_the_linker()
    {
        var f = new Fixture();
        f.Keys.PressKey(Key.A);
        f.G.Frames(3);
        Assert.Equal("Attack", f.State);
        Assert.True(f.Anim.GetBool(DemoParams.IsAttacking));
        // Long enough for the attack to end by itself; no key clears the flag here.
        f.G.Seconds(1.2f); // the attack plays once
        Assert.False(f.Anim.GetBool(DemoParams.IsAttacking));
        Assert.Equal("Idle", f.State);

        f.Keys.PressKey(Key.H);
        f.G.Frames(3);
        Assert.Equal("Hurt", f.State);
        f.G.Seconds(0.8f);
        Assert.False(f.Anim.GetBool(DemoParams.IsHurting));
        Assert.Equal("Idle", f.State);
    }
}
