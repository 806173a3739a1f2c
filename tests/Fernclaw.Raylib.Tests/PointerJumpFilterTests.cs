using System.Numerics;

namespace Fernclaw.Raylib.Tests;

public class PointerJumpFilterTests
{
    /// <summary>
    /// A window's life as raylib reports it, frame by frame: the pointer seen first at (0, 0),
    /// then the window appearing under a pointer at its middle, a capture, focus away and back,
    /// a pointer that leaves and comes back in. Only the frames that travelled pass.
    /// </summary>
    [Fact]
    public void Reported_movement_passes_except_the_jumps_of_appearing_capturing_focusing_and_entering()
    {
        var filter = new PointerJumpFilter();
        (string Frame, Vector2 Reported, bool Focused, bool OnScreen, bool CapturedBefore, Vector2 Passed)[] life =
        [
            ("first report", new(0, 0), true, false, false, Vector2.Zero),
            ("window appears under the pointer", new(640, -360), true, true, false, Vector2.Zero),
            ("the pointer moves", new(4, -2), true, true, false, new(4, -2)),
            ("warp after the capture", new(-300, 80), true, true, true, Vector2.Zero),
            ("mouse look", new(12, 3), true, true, false, new(12, 3)),
            ("focus lost", new(900, 500), false, true, false, Vector2.Zero),
            ("over the window, unfocused", new(5, 0), false, true, false, new(5, 0)),
            ("focus back", new(-900, -500), true, true, false, Vector2.Zero),
            ("the pointer leaves", new(30, 0), true, false, false, new(30, 0)),
            ("and comes back in elsewhere", new(-700, 200), true, true, false, Vector2.Zero),
            ("mouse look again", new(-6, 1), true, true, false, new(-6, 1)),
        ];
        foreach (var f in life)
        {
            if (f.CapturedBefore) filter.Captured();
            Assert.True(f.Passed == filter.Next(f.Reported, f.Focused, f.OnScreen), f.Frame);
        }
    }
}
