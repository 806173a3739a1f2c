/*
 * Checks the stage list: a row of buttons that glides until one of them is centred and then
 * reports that stage to LevelSelection. Fixture builds the canvas, the holder and the row, and
 * offers Step to run frames and DragTo to imitate a drag. Most tests let the opening glide pass,
 * clear Reported, make one move and then expect exactly one report. LevelSelection.CurrentLevel is
 * static and shared by all fixtures, so Step resets it before each frame.
 */
using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Economy;

public class StageListTests
{
    /// <summary>
    /// Button i sits at i * 170 in the row, so it is centred when the row's x is -170 * i; the
    /// expected positions in the tests come from this.
    /// </summary>
    sealed class Fixture
    {
        public readonly GameWorld G = new();
        public readonly LevelsScrolRect List;
        public readonly LevelSelection Holder;
        public readonly RectTransform Row;
        public readonly List<int> Reported = new();
        const float Spacing = 170;

        public Fixture(int unlocked = 0, int buttons = 12)
        {
            G.Settings.SetInt("LEVELUNLOCKED", unlocked);
            var canvas = UiKit.Canvas(G.World, "canvas", 0);
            Holder = canvas.AddComponent<LevelSelection>();
            Holder._LevelProps = [.. Catalogues.Stages];
            var panel = UiKit.Fill(canvas.Transform, "panel");
            panel.SetActive(false);
            var centre = UiKit.Node(panel.Transform, "centre", UiKit.Center, Vector2.Zero, new Vector2(100, 100));
            var row = UiKit.Node(panel.Transform, "row", UiKit.Center, Vector2.Zero, new Vector2(100, 100));
            Row = row.GetComponent<RectTransform>()!;
            List = panel.AddComponent<LevelsScrolRect>();
            var all = new Button[buttons];
            var objects = new GameObject[buttons];
            for (int i = 0; i < buttons; i++)
            {
                all[i] = UiKit.Btn(row.Transform, "b" + i, "", UiKit.Center, new Vector2(i * Spacing, 0), new Vector2(140, 140), Color.White, null);
                objects[i] = all[i].GameObject;
            }
            Holder.LevelButtons = objects;
            List.AllButtons = all;
            List.ScrollPanel = Row;
            List.CenterOfCard = centre.GetComponent<RectTransform>();
            // Runs a frame with the panel still off, so the holder has started before the list
            // becomes active and looks for the stage to open on.
            G.Frames(1);
            panel.SetActive(true);
        }

        /// <summary>Counts reports by watching the holder's current stage change.</summary>
        public void Step(int frames, float dt = 1f / 60)
        {
            for (int i = 0; i < frames; i++)
            {
                // No stage has the number -1, so any other value after the frame is a report made
                // in that frame. Resetting each time also catches a repeated report of the same
                // stage.
                LevelSelection.CurrentLevel = -1;
                G.Frames(1, dt);
                if (LevelSelection.CurrentLevel != -1) Reported.Add(LevelSelection.CurrentLevel);
            }
        }

        /// <summary>
        /// Moves the row directly between StartDrag and EndDrag, and holds it for two frames as a
        /// finger would. The list is left free to snap on the next frame.
        /// </summary>
        public void DragTo(float rowX)
        {
            List.StartDrag();
            Row.AnchoredPosition = new Vector2(rowX, 0);
            Step(2);
            List.EndDrag();
        }
    }

    [Fact]
    public void Opening_the_list_glides_to_the_highest_playable_stage_and_reports_it_once()
    {
        var f = new Fixture(unlocked: 4);
        f.Step(240);
        Assert.Equal([4], f.Reported);
        Assert.Equal(-4 * 170, f.Row.AnchoredPosition.X, 0);
        Assert.Equal(Catalogues.Stages[4]._EnemyName.ToString(), f.Holder.EnemyName);
    }

    [Fact]
    public void Releasing_a_drag_between_six_and_seven_nearer_seven_selects_seven_once()
    {
        var f = new Fixture();
        f.Step(5);
        f.Reported.Clear();
        // The row is let go at -1139: button 7 is 51 away and button 6 is 119 away.
        f.DragTo(-6.7f * 170);
        f.Step(240);
        Assert.Equal([7], f.Reported);
        Assert.Equal(-7 * 170, f.Row.AnchoredPosition.X, 0);
    }

    [Fact]
    public void An_exact_tie_goes_to_the_higher_button()
    {
        var f = new Fixture();
        f.Step(5);
        f.Reported.Clear();
        // At -425 the row is 85 away from both button 2 (-340) and button 3 (-510).
        f.DragTo(-2.5f * 170);
        f.Step(1);
        Assert.Equal([3], f.Reported);
    }

    [Fact]
    public void Tapping_a_button_glides_there_and_selects_it()
    {
        var f = new Fixture(unlocked: 9);
        f.Step(240);
        f.Reported.Clear();
        f.List.GoToButton(2);
        f.Step(240);
        Assert.Equal([2], f.Reported);
        Assert.Equal(-2 * 170, f.Row.AnchoredPosition.X, 0);
    }

    /// <summary>
    /// All rows start from stage 4, where the opening glide ends. A positive y goes back and a
    /// positive x goes forward; with twelve buttons the result is held between 0 and 11.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 5)]    // a notch down: the next stage
    [InlineData(0f, 2f, 2)]     // two notches up: two stages back
    [InlineData(0f, -0.3f, 5)]  // a touchpad's fraction of a notch still steps one
    [InlineData(0f, -20f, 11)]  // never past the last stage
    [InlineData(0f, 20f, 0)]    // nor before the first
    [InlineData(1f, 0f, 5)]     // a sideways turn steps along the row
    public void The_wheel_steps_from_stage_to_stage(float x, float y, int expected)
    {
        var f = new Fixture(unlocked: 4);
        f.Step(240);
        f.Reported.Clear();
        f.List.WheelSteps(new Vector2(x, y));
        f.Step(240);
        Assert.Equal([expected], f.Reported);
    }

    [Fact]
    public void The_glide_covers_five_times_the_frame_time_of_the_remaining_distance()
    {
        var f = new Fixture(unlocked: 10);
        f.Step(1, 0.01f);
        float before = f.Row.AnchoredPosition.X;
        f.Step(1, 0.01f);
        float after = f.Row.AnchoredPosition.X;
        float target = -10 * 170;
        // A frame of 0.01 s covers 5 * 0.01 = 0.05 of what is left, so 1700 units to go means a
        // move of 85. The step shrinks as the row gets closer, which is why the distance is
        // measured afresh after the first frame.
        Assert.InRange(after - before, (target - before) * 0.05f - 0.05f, (target - before) * 0.05f + 0.05f);
    }

    [Fact]
    public void With_every_stage_won_the_list_centres_the_last_stage()
    {
        // Twelve won stages make the unlocked number 12, one past the last index, so the list has
        // to stop at 11.
        var f = new Fixture(unlocked: 12, buttons: 12);
        f.Step(300);
        Assert.Equal([11], f.Reported);
    }

    [Fact]
    public void Stage_buttons_show_won_current_and_locked_and_only_playable_stages_can_be_hunted()
    {
        var f = new Fixture(unlocked: 3);
        var hunt = UiKit.Btn(f.Holder.Transform, "hunt", "", UiKit.Center, Vector2.Zero, new Vector2(10, 10), Color.White, null);
        f.Holder.GoForHuntBtn = hunt;
        f.Holder.CurrentLevelSprite = Pictures.StageCurrent;
        f.Holder.UnlockedLevelSprite = Pictures.StageWon;
        f.Holder.LockedLevelSprite = Pictures.StageLocked;
        f.Holder.MissionNoText = f.Holder.GameObject.AddComponent<Text>();
        // With three stages won, 0 to 2 are won, 3 is current and 4 onwards are locked. Stage 5
        // therefore disables the hunt button, while stage 1 further down can be hunted again.
        f.Holder.UpDateLevelDetails(5);
        Assert.False(hunt.Interactable);
        Assert.Same(Pictures.StageWon, f.Holder.LevelButtons[2].GetComponent<Image>()!.Sprite);
        Assert.Same(Pictures.StageCurrent, f.Holder.LevelButtons[3].GetComponent<Image>()!.Sprite);
        Assert.Same(Pictures.StageLocked, f.Holder.LevelButtons[4].GetComponent<Image>()!.Sprite);
        // The count follows the unlocked number, not stage 5, whose details are being shown.
        Assert.Equal("3/ 50", f.Holder.MissionNoText.Value);
        f.Holder.UpDateLevelDetails(1);
        Assert.True(hunt.Interactable);
        // The outline marks the stage shown last, so the second call must also take it off button
        // 5.
        Assert.True(f.Holder.LevelButtons[1].GetComponent<Outline>()!.Enabled);
        Assert.False(f.Holder.LevelButtons[5].GetComponent<Outline>()!.Enabled);
    }

    [Theory]
    [InlineData(90f, "90sec")]
    [InlineData(62.5f, "62.5sec")]
    [InlineData(1200f, "1200sec")]
    public void Time_limits_show_in_the_general_form(float seconds, string text) =>
        Assert.Equal(text, LevelSelection.General(seconds) + "sec");
}
