using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Content.Player;

namespace Fernclaw.Game.Tests.Weapons;

public class SpentCaseTests
{
    /// <summary>The hide's floor as the stages lay it: its top at y = 0, a metre deep.</summary>
    static void Floor(World w)
    {
        var floor = w.CreateObject("Hide floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4.8f, 1f, 4.8f);
    }

    static shell Thrown(GameWorld g, GameObject template)
    {
        var c = g.World.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<shell>()!;
        c.Throw(new Vector3(0, 1.4f, 0), Quaternion.Identity, new Vector3(30, 80, 0), new Vector3(500, 20, 800));
        return c;
    }

    [Fact]
    public void A_case_flies_up_falls_bounces_once_and_lies_flat_on_the_floor_ringing()
    {
        var g = new GameWorld();
        Floor(g.World);
        var c = Thrown(g, WeaponEffects.For(g.World).Shell);
        float top = 0, lowest = float.MaxValue;
        int rises = 0;
        float lastY = c.Transform.Position.Y;
        bool falling = false;
        for (int i = 0; i < 90; i++) // a second and a half
        {
            g.Frames(1);
            float y = c.Transform.Position.Y;
            top = MathF.Max(top, y);
            lowest = MathF.Min(lowest, y);
            if (falling && y > lastY + 1e-5f) rises++;
            falling = y < lastY - 1e-5f;
            lastY = y;
        }
        Assert.True(top > 1.55f, $"it was tossed up out of the port (highest {top:0.00})");
        Assert.Equal(1, rises); // one bounce, then it stays down
        Assert.True(c.Resting);
        Assert.InRange(lowest, c.radius - 1e-4f, c.radius + 1e-4f); // never through the boards
        Assert.InRange(MathF.Abs(c.Transform.Forward.Y), 0f, 1e-3f);   // its length along the floor
        Assert.Equal(Layers.IgnoreRaycast, c.GameObject.Layer);
        Assert.NotNull(c.myAudioSource!.Clip);
        var at = c.Transform.Position;
        g.Frames(20);
        Assert.Equal(at, c.Transform.Position);
    }

    [Theory]
    [InlineData(false, 2f)]                           // the case that lands and rings
    [InlineData(true, WeaponEffects.QuickCaseLife)]   // a fast gun's case, gone once out of view
    public void A_case_is_put_away_on_its_timer_and_comes_back_when_thrown_again(bool quick, float life)
    {
        var g = new GameWorld();
        Floor(g.World);
        var fx = WeaponEffects.For(g.World);
        var c = Thrown(g, quick ? fx.QuickShell : fx.Shell);
        var look = c.GetComponent<MeshRenderer>()!;
        g.Seconds(life - 0.05f);
        Assert.False(c.Spent);
        Assert.True(look.Enabled);
        if (quick) Assert.True(c.Transform.Position.Y > 0.5f); // it lands on nothing, but is gone before it would fall that far
        g.Seconds(0.1f);
        Assert.True(c.Spent);
        Assert.False(look.Enabled);
        Assert.False(c.Enabled); // costs nothing while it waits

        c.Throw(new Vector3(1, 1.4f, 0), Quaternion.Identity, new Vector3(30, 80, 0), new Vector3(500, 20, 800));
        Assert.False(c.Spent);
        Assert.True(look.Enabled);
        Assert.Equal(GameLayers.Weapon, c.GameObject.Layer); // drawn over the world again while it flies
        g.Frames(1);
        Assert.True(c.Transform.Position.Y > 1.4f);
        Assert.Equal(0, c.touches);
    }

    [Fact]
    public void A_gun_throws_its_spent_cases_again_instead_of_making_new_ones()
    {
        var rig = new PlayerRig(weapons: 1, configure: r =>
        {
            r.shell = WeaponEffects.For(r.World).Shell;
            r.shellPos = r.World.CreateObject("ShellPos", r.Transform).Transform;
        });
        rig.Armed();
        void Shot()
        {
            rig.Keys.PressButton(GameInput.Fire1);
            rig.Seconds(PlayerRig.FireClip.Length + PlayerRig.EjectClip.Length + 0.1f);
        }
        Shot();
        Shot(); // the first still lies on the floor: a second is made
        Assert.Equal(2, rig.Clones("SpentCase"));
        rig.Seconds(2f);
        Shot(); // both are put away by now: one is thrown again
        Shot();
        Assert.Equal(2, rig.Clones("SpentCase"));
        Assert.Equal(2, rig.W.FindObjectsOfType<shell>().Count(c => !c.Spent));
    }

    sealed class TriggerEar : Behaviour
    {
        public int Heard;

        protected override void OnTriggerEnter(Collider other) => Heard++;
    }

    [Fact]
    public void Interface_colliders_take_no_part_in_the_world()
    {
        var g = new GameWorld();
        GameLayers.IgnoreUnheardContacts(g.World.Physics);
        // A step arrow's box, fitted to its rectangle in canvas units around the canvas's origin.
        var arrow = g.World.CreateObject("Touch StepLeft");
        arrow.Layer = Layers.UI;
        var box = arrow.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(64, 64, 1);
        var ear = arrow.AddComponent<TriggerEar>();
        var falling = g.World.CreateObject("Case");
        falling.Transform.Position = new Vector3(0, 1, 0);
        falling.AddComponent<SphereCollider>().Radius = 0.05f;
        falling.AddComponent<Rigidbody>();
        g.Frames(30);
        Assert.Equal(0, ear.Heard);
    }
}
