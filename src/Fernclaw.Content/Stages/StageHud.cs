using System.Numerics;
using Fernclaw.Content.Audio;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Stages;

/// <summary>The hunt HUD's clock with its alarm and the kill counter; the overlay canvas "GUIelements" for the animals' bars.</summary>
internal static class StageHud
{
    public sealed record Hud(GameObject Canvas, Text Clock, Text Kills, AudioSource Alarm);

    public static Hud Build(World world)
    {
        var canvasObject = world.CreateObject("HuntHUD");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 10;

        var clockObject = world.CreateObject("TimeText", canvasObject.Transform);
        // In the top right corner: outside the scope's circle, which reaches the top edge in the middle.
        var corner = new Vector2(1f, 1f);
        var top = new Vector2(0.5f, 1f);
        clockObject.AddComponent<RectTransform>().Place(corner, new Vector2(-115, -14), new Vector2(260, 44), top);
        var clockBack = world.CreateObject("TimeBack", canvasObject.Transform);
        clockBack.Transform.SetSiblingIndex(0);
        clockBack.AddComponent<RectTransform>().Place(corner, new Vector2(-115, -12), new Vector2(190, 48), top);
        var back = clockBack.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.45f);
        back.RaycastTarget = false;
        var clock = clockObject.AddComponent<Text>();
        clock.FontSize = 34;
        clock.Bold = true;
        clock.Alignment = TextAnchor.MiddleCenter;
        clock.HorizontalOverflow = HorizontalWrapMode.Overflow;
        clock.Color = GameManager.ClockGreen;
        clock.RaycastTarget = false;

        var killsObject = world.CreateObject("MissionText", canvasObject.Transform);
        killsObject.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(20, -16), new Vector2(520, 36));
        var kills = killsObject.AddComponent<Text>();
        kills.FontSize = 24;
        kills.Alignment = TextAnchor.MiddleLeft;
        kills.HorizontalOverflow = HorizontalWrapMode.Overflow;
        kills.RichText = true;
        kills.RaycastTarget = false;
        killsObject.AddComponent<MissionText>().missionText = kills;

        var alarm = canvasObject.AddComponent<AudioSource>();
        alarm.Clip = UiSounds.LowTimeAlarm;
        alarm.PlayOnAwake = false;
        alarm.Loop = false;
        alarm.Volume = 0.7f;

        canvasObject.SetActive(false);
        return new Hud(canvasObject, clock, kills, alarm);
    }

    /// <summary>Draws the clock after everything else on the HUD (the player's scope and its black sides included), so it stays readable.</summary>
    public static void BringClockToFront(Hud hud)
    {
        var back = hud.Canvas.Transform.Find("TimeBack");
        back?.SetSiblingIndex(int.MaxValue);
        hud.Clock.Transform.SetSiblingIndex(int.MaxValue);
    }

    public static GameObject BuildOverlay(World world)
    {
        var overlay = world.CreateObject(GameTags.GuiElements);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        return overlay;
    }
}
