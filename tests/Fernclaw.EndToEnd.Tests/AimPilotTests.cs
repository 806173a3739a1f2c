using System.Numerics;
using Fernclaw.Autoplay;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>The aiming hand against a small stand-in for the player's look: a camera turned by the look axes with some smoothing.</summary>
public class AimPilotTests
{
    /// <summary>Turns by the mouse-look axes, lagging behind like a smoothed first-person look.</summary>
    sealed class Look : Behaviour
    {
        public float Sensitivity = 3, Yaw, Pitch, ShownYaw, ShownPitch;
        public int Shots;

        /// <summary>Degrees a frame the view turns down by itself for the first <see cref="DriftFrames"/> frames (a view still settling).</summary>
        public float Drift;
        public int DriftFrames;
        public Vector3 AtShot;

        protected override void Update()
        {
            Input.PointerLocked = true;
            Yaw += Input.GetAxis(GameInput.MouseX) * Sensitivity;
            Pitch = Math.Clamp(Pitch - Input.GetAxis(GameInput.MouseY) * Sensitivity + (DriftFrames-- > 0 ? Drift : 0), -70, 70);
            ShownYaw += (Yaw - ShownYaw) * 0.5f;
            ShownPitch += (Pitch - ShownPitch) * 0.5f;
            Transform.LocalEulerAngles = new Vector3(ShownPitch, ShownYaw, 0);
            if (Input.GetButtonDown(GameInput.Fire1))
            {
                Shots++;
                AtShot = Transform.Forward;
            }
        }
    }

    [Theory]
    [InlineData(30f, 8f, 120f, 3f)]     // ahead, a little right and up
    [InlineData(-140f, -5f, 60f, 1.5f)] // behind on the left
    [InlineData(10f, 0f, 250f, 0.6f)]   // far and small
    public void It_learns_the_look_turns_onto_the_target_and_fires_with_the_cross_hair_on_it(float yawDeg, float pitchDeg, float distance, float radius)
    {
        var pilot = Aim(yawDeg, pitchDeg, distance, radius, _ => { });
        Assert.Equal(0.3f, pilot.Gain.X, 2); // 0.1 axis units per pixel × sensitivity 3
    }

    /// <summary>
    /// Learning the look goes wrong where the view cannot turn the way it is tried (it stands at
    /// a limit) or turns by itself meanwhile (it was still settling, and the pitch's gain comes
    /// out the wrong way round, so the hand drives the view away to its limit): the pilot must
    /// notice and learn it again, and still make the shot.
    /// </summary>
    [Theory]
    [InlineData(-70f, 0f, 0)]   // looking up as far as it goes, where the first try turns it
    [InlineData(0f, 1f, 90)]    // still turning down by itself while the pitch is learnt
    public void A_look_learnt_wrong_or_tried_at_its_limit_is_learnt_again(float startPitch, float drift, int driftFrames)
    {
        var pilot = Aim(20f, 5f, 100f, 1.5f, look =>
        {
            look.Pitch = look.ShownPitch = startPitch;
            (look.Drift, look.DriftFrames) = (drift, driftFrames);
        });
        Assert.Equal(-0.3f, pilot.Gain.Y, 2);
    }

    static AimPilot Aim(float yawDeg, float pitchDeg, float distance, float radius, Action<Look> setUp)
    {
        var world = new World(new WorldOptions { Seed = 1, Bindings = Fernclaw.Content.Player.DefaultControls.Bindings });
        var input = new ScriptedInput();
        world.Input.Source = input;
        var eye = world.CreateObject("Eye");
        eye.Tag = "MainCamera";
        eye.AddComponent<Camera>().FieldOfView = 40;
        var look = eye.AddComponent<Look>();
        setUp(look);
        var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180, -pitchDeg * MathF.PI / 180, 0));
        var target = new AimTarget(dir * distance, radius, 0, "animal");
        var pilot = new AimPilot(world, input, () => [target]);

        for (int f = 0; f < 1200 && look.Shots == 0; f++)
        {
            pilot.Tick();
            world.Step(1 / 60f);
        }

        Assert.True(look.Shots > 0, $"no shot in 20 s: {pilot.Status}, gain {pilot.Gain}");
        float missDeg = MathF.Acos(Math.Clamp(Vector3.Dot(look.AtShot, dir), -1, 1)) * 180 / MathF.PI;
        float allowedDeg = MathF.Atan(radius / distance) * 180 / MathF.PI;
        Assert.True(missDeg <= allowedDeg, $"fired {missDeg:0.###}° off the target's middle; its zone spans {allowedDeg:0.###}°");
        return pilot;
    }
}
