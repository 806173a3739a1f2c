/*
 * Checks that a kill replay is recorded frame by frame and played back as it was seen, from the
 * recorder through the viewer to the result screen. Range builds the scene, and its Frame steps
 * the world once and then records, so a test decides which frames enter the ring. The playback
 * tests run some frames, set EnemyKilled to the 3 kills the stage asks for, and run 40 more,
 * because the recording goes on for half a second after the kill. Only then do they call Play and
 * compare ghosts, camera, tracer or playback state with what was noted earlier.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class KillReplayTests
{
    /// <summary>
    /// A herd running off after the alarm, a recorder that the test runs after every frame (as its
    /// end-of-frame routine would) and a viewer with its own camera. The recorder keeps one second,
    /// so a few seconds of running wrap its ring.
    /// </summary>
    sealed class Range
    {
        public readonly HuntFixture F = new(StageValues.Standing, count: 3, toKill: 3);
        public readonly KillReplay Replay;
        public readonly ReplayViewer Viewer;
        public readonly Camera View;

        public Range()
        {
            // Not started: the test drives each recorded frame itself.
            var holder = F.World.CreateObject("Recorder");
            holder.SetActive(false);
            Replay = holder.AddComponent<KillReplay>();
            // Both lengths are set before the first RecordFrame, which is the call that makes the
            // ring. At 60 frames a second the hold lasts 30 frames, so the 40 frames run after a
            // kill are enough to end the recording.
            Replay.RecordSeconds = 1f;
            Replay.HoldAfterKill = 0.5f;
            var viewCam = F.World.CreateObject("ReplayCamera");
            View = viewCam.AddComponent<Camera>();
            View.Depth = 20;
            // The replay camera's object stays off until Play switches it on, and Back switches it
            // off again.
            viewCam.SetActive(false);
            Replay.ReplayCamera = View;
            Viewer = F.World.CreateObject("Viewer").AddComponent<ReplayViewer>();
            Viewer.Replay = Replay;
            Viewer.View = View;
            F.Begin();
            F.G.Frames(3);
            // The flag is static, so one assignment alerts the whole herd and no animal is
            // addressed by itself.
            AI.GetAlert = true;
            F.G.Seconds(6.5f); // the alert pose, then the run for the goal
        }

        public void Frame()
        {
            // The step comes first, so the recorder stores the finished pose of this frame under
            // the time a test reads from the world right after the call.
            F.World.Step(1f / 60);
            Replay.RecordFrame();
        }
    }

    /// <summary>What was on screen after one frame: each animal's root and bones, and the camera.</summary>
    sealed record Seen(Dictionary<GameObject, (Vector3 P, Quaternion R, (string Bone, Vector3 P, Quaternion R)[] Bones)> Animals, Vector3 ViewP, Quaternion ViewR);

    /// <summary>
    /// Takes the reference picture straight from the live scene, without the recorder, so that a
    /// replay can be checked against an independent source. Positions and rotations are copied as
    /// values, so later frames cannot alter an earlier picture. Animals are keyed by their object,
    /// which is also what Replay.Owner gives for a slot.
    /// </summary>
    static Seen Look(Range r)
    {
        var animals = new Dictionary<GameObject, (Vector3, Quaternion, (string, Vector3, Quaternion)[])>();
        foreach (var brain in HuntAnimals.Of(r.F.World).All)
        {
            var skin = brain.GetComponentInChildren<MeshRenderer>()!;
            var bones = skin.Bones.Select(b => (b.GameObject.Name, b.LocalPosition, b.LocalRotation)).ToArray();
            animals[brain.GameObject] = (brain.Transform.Position, brain.Transform.Rotation, bones);
        }
        var cam = Camera.Main(r.F.World)!.Transform;
        return new Seen(animals, cam.Position, cam.Rotation);
    }

    [Fact]
    public void A_replay_shows_every_recorded_moment_exactly_as_it_was_on_screen_and_only_the_kept_seconds()
    {
        var r = new Range();
        var seen = new Dictionary<float, Seen>();
        for (int i = 0; i < 150; i++)
        {
            r.Frame();
            // The exact float time is the key; the lookup further down works only because the
            // recording keeps the very same value for that frame.
            seen[r.F.World.Time.Time] = Look(r);
        }
        r.F.Hunt.EnemyKilled = 3; // the mission is done: half a second more, then the recording stops
        // The kill count changes between frames, so the next recorded frame is the first that can
        // notice it, and the half second runs from there.
        float killed = r.F.World.Time.Time + 1f / 60;
        for (int i = 0; i < 40; i++)
        {
            r.Frame();
            seen[r.F.World.Time.Time] = Look(r);
        }
        Assert.True(r.Replay.HasReplay);
        var rec = r.Replay.Recording!;
        Assert.InRange(rec.LastTime, killed + 0.499f, killed + 0.5f + 1.01f / 60); // half a second after the kill, to a frame
        Assert.InRange(r.Replay.StartTime, rec.LastTime - 1f, rec.LastTime - 1f + 1.01f / 60); // the first moment of the kept second

        r.Viewer.Play();
        Assert.True(r.Viewer.Playing);
        int checkedMoments = 0;
        for (int i = rec.IndexAt(r.Replay.StartTime); i < rec.Count; i++)
        {
            float t = rec.Time(i);
            // Scrub counts seconds from the start of the replay, while recorded times are world
            // times, hence the subtraction.
            r.Viewer.Scrub(t - r.Replay.StartTime);
            var then = seen[t];
            Assert.Equal(then.ViewP, r.View.Transform.Position);
            Assert.Equal(then.ViewR, r.View.Transform.Rotation);
            // Slots are the recorder's numbering of animals: Owner leads to the live animal and so
            // to its noted pose, Ghost to the copy that the viewer poses.
            for (int slot = 0; slot < rec.AnimalSlots; slot++)
            {
                var animal = r.Replay.Owner(slot)!;
                var ghost = r.Viewer.Ghost(slot)!.Root.Transform;
                var (p, q, bones) = then.Animals[animal];
                Assert.Equal(p, ghost.Position);
                Assert.Equal(q, ghost.Rotation);
                foreach (var (bone, bp, bq) in bones)
                {
                    var copy = ghost.FindDeep(bone)!;
                    // No tolerance is allowed: a scrub to a recorded time must give that frame's
                    // pose, not a blend with its neighbour.
                    Assert.True(bp == copy.LocalPosition && bq == copy.LocalRotation, $"bone {bone} of slot {slot} at {t:0.000} s: {copy.LocalPosition} {copy.LocalRotation}, recorded {bp} {bq}");
                }
            }
            checkedMoments++;
        }
        // One second at 60 frames a second has 61 moments if both ends are kept, or 60 if rounding
        // drops the first.
        Assert.InRange(checkedMoments, 60, 61);
    }

    [Fact]
    public void Recording_costs_no_memory_frame_after_frame_while_the_ring_wraps_and_animals_come_and_go()
    {
        var r = new Range();
        for (int i = 0; i < 30; i++) r.Frame(); // the ring and the slot table are made on the first frame
        long bytes = 0;
        // Counts only what RecordFrame allocates on this thread. The world's step stays outside
        // the two readings, since the hunt itself may allocate.
        void Measured(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                r.F.World.Step(1f / 60);
                long before = GC.GetAllocatedBytesForCurrentThread();
                r.Replay.RecordFrame();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        // 300 frames are five seconds, so the one-second ring wraps several times.
        Measured(300);
        // One animal leaves; once it is out of the kept second, a new one takes its place.
        var gone = HuntAnimals.Of(r.F.World).All[0].GameObject;
        r.F.World.Destroy(gone);
        // 90 frames are 1.5 seconds, longer than the second kept, so no stored frame shows the
        // lost animal any more and its slot can be given away.
        Measured(90);
        r.F.World.Instantiate(r.F.Stage.LevelEnemy!, new Vector3(0, 0, 60), Quaternion.Identity);
        r.F.G.Frames(2);
        Measured(300);

        Assert.Equal(0, bytes);
        // Three owned slots without the lost animal mean that the newcomer took over its slot.
        Assert.Equal(3, Enumerable.Range(0, 3).Count(s => r.Replay.Owner(s) is not null));
        Assert.DoesNotContain(gone, Enumerable.Range(0, 3).Select(r.Replay.Owner));
    }

    [Fact]
    public void A_shot_without_the_bullet_camera_shows_as_a_tracer_for_a_moment_and_the_replay_starts_before_it()
    {
        var r = new Range();
        var tracer = r.F.World.CreateObject("Tracer").AddComponent<LineRenderer>();
        tracer.GameObject.SetActive(false);
        r.Viewer.Tracers = [tracer];
        // Ten seconds hold all of this test's 161 frames, so the lead-in before the shot cannot
        // have been overwritten.
        r.Replay.RecordSeconds = 10f;
        r.Replay.LeadIn = 0.5f;
        for (int i = 0; i < 120; i++) r.Frame();
        float fired = r.F.World.Time.Time;
        r.Replay.NoteShot(new Vector3(0, 2, 0), new Vector3(5, 1, 80));
        r.Frame();
        r.F.Hunt.EnemyKilled = 3;
        for (int i = 0; i < 40; i++) r.Frame();

        Assert.Equal(fired, r.Replay.ShotTime);
        r.Viewer.Play();
        // Viewer.At is in world time: playback opens the lead-in of 0.5 s ahead of the shot, when
        // no tracer may show yet.
        Assert.Equal(fired - 0.5f, r.Viewer.At, 3);
        Assert.False(tracer.GameObject.ActiveSelf);
        // Adding the offset to the shot's time and taking off StartTime turns a world time into a
        // scrub position. The tracer must be on 0.1 s after the shot and off again at 0.3 s.
        r.Viewer.Scrub(fired + 0.1f - r.Replay.StartTime);
        Assert.True(tracer.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(5, 1, 80), tracer.GetPosition(1));
        r.Viewer.Scrub(fired + 0.3f - r.Replay.StartTime);
        Assert.False(tracer.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_result_offers_the_replay_only_once_the_mission_ending_kill_is_recorded()
    {
        var r = new Range();
        r.F.World.Services.Set(r.Replay); // what its start would do
        var result = r.F.World.CreateObject("Result").AddComponent<GameResult>();
        result.ReplayBtn = r.F.World.CreateObject("ReplayBtn", result.Transform);
        for (int i = 0; i < 30; i++) r.Frame();
        // Thirty frames are already in the ring here, so recorded frames alone must not bring up
        // the button.
        result.RefreshResult(false); // lost: nothing stopped the recording
        Assert.False(result.ReplayBtn.ActiveSelf);

        r.F.Hunt.EnemyKilled = 3;
        for (int i = 0; i < 40; i++) r.Frame();
        result.RefreshResult(true);
        Assert.True(result.ReplayBtn.ActiveSelf);
        result.PlayReplay();
        Assert.True(r.Viewer.Playing);
    }

    [Fact]
    public void A_gamepad_turns_the_free_camera_pauses_the_replay_and_leaves_it()
    {
        var r = new Range();
        for (int i = 0; i < 90; i++) r.Frame();
        r.F.Hunt.EnemyKilled = 3;
        for (int i = 0; i < 40; i++) r.Frame();
        Fernclaw.Content.Player.DefaultControls.NavigateMenus(r.F.World);
        var pad = new ScriptedInput();
        r.F.World.Input.Source = pad;
        r.Viewer.Play();
        // The stick is held through both waits: the first two frames switch to the free camera,
        // and only the 30 after them are measured.
        pad.TiltPad(GamepadAxis.RightX, 1f);
        r.F.G.Frames(2);
        Assert.True(r.Viewer.FreeCamera);
        float yaw = r.Viewer.Yaw;
        r.F.G.Frames(30); // half a second at 90° a second
        // 90° a second for half a second is 45°. Wrapping keeps the expected angle valid when the
        // turn passes 360, and the comparison is to a whole degree.
        Assert.Equal(MathUtil.Wrap360(yaw + 45f), r.Viewer.Yaw, 0);
        pad.TiltPad(GamepadAxis.RightX, 0f);
        pad.PressPad(GamepadButton.Y);
        r.F.G.Frames(3);
        Assert.True(r.Viewer.Paused);
        pad.PressPad(GamepadButton.B);
        r.F.G.Frames(3);
        Assert.False(r.Viewer.Playing);
    }

    [Fact]
    public void Playing_a_replay_leaves_the_hunt_as_it_was_and_going_back_shows_the_animals_again()
    {
        var r = new Range();
        for (int i = 0; i < 90; i++) r.Frame();
        r.F.Hunt.EnemyKilled = 3;
        for (int i = 0; i < 40; i++) r.Frame();
        var herd = HuntAnimals.Of(r.F.World).All.Select(b => b.GameObject).ToArray();
        var renderers = herd.SelectMany(a => a.GetComponentsInChildren<MeshRenderer>()).ToArray();
        // Every renderer must be on beforehand, otherwise finding them off during the replay would
        // prove nothing about Play.
        Assert.All(renderers, m => Assert.True(m.Enabled));
        // The hunt's time stands still (the replay runs on unscaled time), so whatever moves an animal now is the replay's doing.
        r.F.World.Time.TimeScale = 0f;
        r.F.G.Frames(2);
        var where = herd.Select(a => (a.Transform.Position, a.Transform.Rotation)).ToArray();

        r.Viewer.Play();
        Assert.True(r.View.GameObject.ActiveSelf);
        Assert.All(renderers, m => Assert.False(m.Enabled));
        float from = r.Viewer.At;
        // The argument picks a speed step and is not a factor: step 0 still plays, and 0.5 s at a
        // quarter speed moves the replay by 0.125 s.
        r.Viewer.SetSpeed(0);
        r.F.G.Frames(30); // half a second at a quarter of the speed
        Assert.Equal(from + 0.125f, r.Viewer.At, 3);
        r.Viewer.TogglePause();
        r.F.G.Frames(30);
        Assert.Equal(from + 0.125f, r.Viewer.At, 3);
        r.Viewer.Scrub(0f);
        r.F.G.Frames(2);
        // Playing, pausing and scrubbing pose the ghosts only, so the hidden animals must stand
        // exactly where they stood.
        Assert.Equal(where, herd.Select(a => (a.Transform.Position, a.Transform.Rotation)).ToArray());
        Assert.Equal(3, r.F.Hunt.EnemyKilled);

        r.Viewer.Back();
        Assert.False(r.Viewer.Playing);
        Assert.False(r.View.GameObject.ActiveSelf);
        Assert.All(renderers, m => Assert.True(m.Enabled));
    }
}
