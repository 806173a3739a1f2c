namespace Fernclaw.Raylib.Tests;

public class QuickClicksTests
{
    /// <summary>
    /// Presses counted from the display's raw events, judged a frame later against what raylib
    /// showed of the button in that frame and in this one: only a press raylib never saw was lost.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, true)]  // pressed and let go between two frames: raylib saw nothing
    [InlineData(2, false, false, true)]  // a double tap between two frames is at least one click
    [InlineData(1, true, false, false)]  // raylib read the press in the frame it was counted
    [InlineData(1, false, true, false)]  // raylib read it in the next frame (it came after raylib's read)
    [InlineData(0, false, false, false)] // no press at all
    public void A_press_is_lost_only_when_raylib_showed_the_button_in_neither_frame(int presses, bool seenBefore, bool seenNow, bool lost) =>
        Assert.Equal(lost, QuickClicks.Lost(presses, seenBefore, seenNow));
}
