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
        public Vector3 AtShot;

        protected override void Update()
        {
            Input.PointerLocked = true;
            Yaw += Input.GetAxis(GameInput.MouseX) * Sensitivity;
            Pitch = Math.Clamp(Pitch - Input.GetAxis(GameInput.MouseY) * Sensitivity, -70, 70);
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
        var world = new World(new WorldOptions { Seed = 1, Bindings = Fernclaw.Content.Player.DefaultControls.Bindings });
        var input = new ScriptedInput();
        world.Input.Source = input;
        var eye = world.CreateObject("Eye");
        eye.Tag = "MainCamera";
        eye.AddComponent<Camera>().FieldOfView = 40;
        var look = eye.AddComponent<Look>();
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
        Assert.Equal(0.3f, pilot.Gain.X, 2); // 0.1 axis units per pixel × sensitivity 3
    }
}
