/*
 * Checks how messages sent by method name find their receivers on one object, down the hierarchy
 * and up it. Zone and Other have methods of matching names that leave a trace in a field, and the
 * tests read those fields and the captured error log after each send. Delivery happens within the
 * call, so no test steps the world.
 */
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

public class MessageTests
{
    sealed class Zone : Behaviour
    {
        /// <summary>
        /// Starts at a value that no test sends, so an untouched -1 proves that nothing arrived.
        /// </summary>
        public float Received = -1;
        public int Plain;
        /// <summary>
        /// Private, like doRetract below: the lookup by name has to reach non-public methods too.
        /// </summary>
        void Damage(float amount) => Received = amount;
        void doRetract() => Plain++;
    }

    sealed class Other : Behaviour
    {
        public int Hits;
        public void Damage(float amount) => Hits++;
    }

    [Fact]
    public void SendMessage_reaches_every_behaviour_enabled_or_not_and_converts_the_argument()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("head");
        var z = go.AddComponent<Zone>();
        var o = go.AddComponent<Other>();
        o.Enabled = false;
        go.SendMessage("Damage", 50); // an int reaches a float parameter
        Assert.Equal(50f, z.Received);
        Assert.Equal(1, o.Hits);
        go.SendMessage("doRetract", 3f, SendMessageOptions.DontRequireReceiver); // a zero-argument method ignores the argument
        Assert.Equal(1, z.Plain);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void Nothing_is_delivered_to_an_inactive_object_and_a_missing_required_receiver_is_logged()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("Leg");
        var z = go.AddComponent<Zone>();
        go.SetActive(false);
        // Undelivered, yet not an error, because the option waives the need for a receiver.
        go.SendMessage("Damage", 10f, SendMessageOptions.DontRequireReceiver);
        Assert.Equal(-1, z.Received);
        Assert.Empty(t.Log.Errors);
        go.SetActive(true);
        // Without an option a receiver is required, so the failed lookup is logged with the method
        // and the object.
        go.SendMessage("pickAmmo");
        var error = Assert.Single(t.Log.Errors);
        Assert.Contains("pickAmmo", error);
        Assert.Contains("Leg", error);
    }

    [Fact]
    public void Broadcast_goes_down_to_active_children_and_upwards_goes_to_ancestors()
    {
        var t = new TestWorld();
        var root = t.World.CreateObject("root");
        var rz = root.AddComponent<Zone>();
        var a = t.World.CreateObject("a", root.Transform).AddComponent<Zone>();
        var b = t.World.CreateObject("b", root.Transform).AddComponent<Zone>();
        b.GameObject.SetActive(false);
        var leaf = t.World.CreateObject("leaf", a.Transform).AddComponent<Zone>();

        root.BroadcastMessage("doRetract");
        // The switched-off b is skipped, while leaf is reached through a, two levels down.
        Assert.Equal((1, 1, 0, 1), (rz.Plain, a.Plain, b.Plain, leaf.Plain));

        leaf.GameObject.SendMessageUpwards("Damage", 7f);
        // b is a sibling of a and no ancestor of leaf, so it keeps its -1.
        Assert.Equal((7f, 7f, -1f), (leaf.Received, a.Received, b.Received));
        Assert.Equal(7f, rz.Received);
    }
}
