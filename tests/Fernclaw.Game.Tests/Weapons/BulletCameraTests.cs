/*
 * Follows the bullet camera from the last shot of a hunt to the moment the normal view returns,
 * and checks the separate bullet trigger. LastKillShot builds a range with a main camera and one
 * animal and fires with the bullet camera effect, after which the tests step frames and watch the
 * static ActionCamera.isActionCamOn. That flag drops when the flight ends, while the ActionCamera
 * object may live on for a while to show the hit, so the two are checked separately. The probe on
 * the animal records the damage delivered.
 */
using Fernclaw.Content.Player;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class BulletCameraTests
{
    static (ShootingRange r, Probe probe, Camera main, AI brain) LastKillShot()
    {
        var r = new ShootingRange();
        var view = r.W.CreateObject("View");
        view.Tag = GameTags.MainCamera;
        var main = view.AddComponent<Camera>();
        // Leaves the hunt one kill short, so this shot takes EnemyKilled to 3.
        r.Kills(2, 3);
        var (brain, probe, _) = r.Animal(20, EnemyDamage.DamageType.HeadShot, 50);
        r.Gun.fire(WeaponEffects.For(r.W).BulletCamera, r.Gun.Transform, true);
        return (r, probe, main, brain);
    }

    /// <summary>
    /// Null once the camera object is gone, which can be later than the end of the flight.
    /// </summary>
    static ActionCamera? Flying(ShootingRange r) => r.W.FindObjectOfType<ActionCamera>();

    [Fact]
    public void The_bullet_flies_slowly_with_the_world_frozen_then_delivers_the_kill_and_gives_the_view_back()
    {
        var (r, probe, main, _) = LastKillShot();
        r.G.Frames(2);
        Assert.True(ActionCamera.isActionCamOn);
        Assert.False(r.Hud.ActiveSelf);
        Assert.Equal(0, main.CullingMask);
        // Taken after the flight has begun. An equal value a second later shows that the hunt's
        // clock stands still.
        float clock = r.Hunt.levelTime;

        r.G.Seconds(1f);
        var cam = Flying(r)!;
        // One frame time more every 0.09 s: about 11 units a second after one second.
        Assert.InRange(cam.time * 60f, 9.5f, 12.5f);
        Assert.Equal(clock, r.Hunt.levelTime);
        Assert.Empty(probe.Hits);

        // The limit of 600 frames turns a flight that never ends into a failed check instead of an
        // endless loop.
        for (int i = 0; i < 600 && ActionCamera.isActionCamOn; i++) r.G.Frames(1);
        Assert.False(ActionCamera.isActionCamOn);
        Assert.Contains(10000f, probe.Hits);
        Assert.Equal(3, r.Hunt.EnemyKilled);
        Assert.Equal(Layers.AllLayers & ~Layers.Mask(GameLayers.Weapon), main.CullingMask);
        Assert.NotNull(Flying(r)); // still watching the hit
        r.G.Seconds(2.1f);
        Assert.Null(Flying(r));
    }

    [Fact]
    public void The_flight_allocates_nothing_after_its_first_frame_and_its_camera_eases_into_each_pose()
    {
        var (r, _, _, _) = LastKillShot();
        r.G.Frames(2); // the bullet camera is made and started
        var cam = Flying(r)!;
        // Allocated before measuring begins, so that storing the results adds nothing to the
        // counts. The counter covers the current thread only, which keeps tests on other threads
        // out of the sums.
        var bytes = new long[600];
        int frames = 0;
        while (ActionCamera.isActionCamOn && frames < bytes.Length)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.G.Frames(1);
            bytes[frames++] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.False(ActionCamera.isActionCamOn);
        // Guards the zero below, which would mean little if the flight had ended after a few
        // frames.
        Assert.True(frames > 30, $"the flight took {frames} frames");
        // The last frame is the kill's own (its damage message and what the animal does with it).
        long inFlight = bytes[..(frames - 1)].Sum();
        Assert.Equal(0, inFlight);

        // The impact's move ends exactly on its pose, whatever the frame times.
        r.G.Seconds(1.2f);
        var view = cam.Ac_Camera!.Transform;
        Assert.Equal(cam.FinalTrans!.LocalPosition, view.LocalPosition);
        Assert.Equal(cam.FinalTrans.LocalRotation, view.LocalRotation);
    }

    [Fact]
    public void A_target_that_vanishes_in_flight_ends_the_sequence_and_the_hunt_goes_on()
    {
        var (r, probe, main, brain) = LastKillShot();
        r.G.Seconds(0.5f);
        Assert.True(ActionCamera.isActionCamOn);

        // Removes the target in mid-flight. The sequence must then give back the HUD and the view
        // without delivering damage, and its camera goes within three frames instead of staying to
        // watch.
        r.W.Destroy(brain.GameObject);
        r.G.Frames(3);

        Assert.False(ActionCamera.isActionCamOn);
        Assert.True(r.Hud.ActiveSelf);
        Assert.Equal(Layers.AllLayers & ~Layers.Mask(GameLayers.Weapon), main.CullingMask);
        Assert.Null(Flying(r));
        Assert.Empty(probe.Hits);
    }

    [Fact]
    public void The_optional_bullet_trigger_hits_a_ground_zone_once_and_reports_the_contact()
    {
        var r = new ShootingRange();
        var (_, probe, zone) = r.Animal(5, EnemyDamage.DamageType.BodyShot, 10000000);
        var bullet = r.W.CreateObject("Bullet");
        bullet.AddComponent<SphereCollider>().Radius = 0.2f;
        bullet.GetComponent<SphereCollider>()!.IsTrigger = true;
        bullet.AddComponent<Rigidbody>().IsKinematic = true;
        bullet.AddComponent<CollisionEnemy>();
        var heard = bullet.AddComponent<Listener>();
        r.G.Frames(2);
        // The bullet is placed straight into the zone and stays there for three frames. One hit is
        // still expected, because the first contact switches its collider off.
        bullet.Transform.Position = zone.Transform.Position;
        r.G.Frames(3);
        Assert.Equal([10000f], probe.Hits);
        Assert.Equal(1, heard.Collided);
        Assert.False(bullet.GetComponent<SphereCollider>()!.Enabled);
        Assert.Contains(r.G.Log.Lines, l => l.Message == "collided");
    }

    sealed class Listener : Behaviour
    {
        public int Collided;
        /// <summary>
        /// Nothing here calls this directly. It is reached as a message by its name, so renaming it
        /// would leave the count at 0.
        /// </summary>
        public void BulletCollided() => Collided++;
    }
}
