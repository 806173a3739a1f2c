using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class SpentCaseTests
{
    [Theory]
    [InlineData(false)] // the case that lands and rings
    [InlineData(true)]  // a fast gun's case, gone once out of view
    public void A_case_goes_back_to_its_pool_and_is_thrown_again(bool quick)
    {
        var g = new GameWorld();
        var fx = Fernclaw.Content.Player.WeaponEffects.For(g.World);
        var pool = new ClonePool(quick ? fx.QuickShell : fx.Shell, g.World);
        var first = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        g.Seconds((quick ? Fernclaw.Content.Player.WeaponEffects.QuickCaseLife : 2f) + 0.1f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, pool.HeldCount);
        var second = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);
        Assert.True(second.ActiveSelf);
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
