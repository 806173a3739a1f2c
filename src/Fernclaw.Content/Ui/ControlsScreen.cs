using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Ui;

/// <summary>
/// The controls screen over the settings: the hunt's controls on the left, the weapon wheel's
/// and the ones that cannot be changed on the right, each row with two key slots and a gamepad
/// slot to click; a message line, RESET TO DEFAULTS and BACK.
/// </summary>
internal static class ControlsScreen
{
    const float RowHeight = 38, CaptionWidth = 196, CellWidth = 112, CellGap = 6, ColumnWidth = CaptionWidth + 3 * (CellWidth + CellGap);

    /// <summary>Builds the screen (inactive) under <paramref name="parent"/>; its BACK button is returned for Escape.</summary>
    public static (GameObject Panel, Button Back) Build(Transform parent, SettingManager? sounds)
    {
        var p = Fill(parent, "ControlsPanel", new Color(0, 0, 0, 0.55f));
        var card = Box(p.Transform, "Card", Center, new Vector2(0, 10), new Vector2(1180, 590), CardColor);
        var c = card.Transform;
        var menu = card.GameObject.AddComponent<ControlsMenu>();
        menu.MessageColor = Muted;
        menu.WaitingColor = Gold;
        Label(c, "Title", "CONTROLS", Top, new Vector2(0, -12), new Vector2(900, 46), 34, TextAnchor.MiddleCenter, Accent, true);

        var actions = Player.DefaultControls.Actions;
        menu.Cells = new Text[actions.Count * ControlScheme.SlotCount];
        // The hunt's own rows on the left; every other section, then what cannot be changed, on the right.
        float left = -ColumnWidth - 10, right = 10;
        float leftY = Top0, rightY = Top0;
        Header(c, "HUNT", left, ref leftY);
        string? section = null;
        for (int a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            bool onLeft = action.Section == "HUNT";
            if (!onLeft && action.Section != section)
            {
                section = action.Section;
                Header(c, section, right, ref rightY);
            }
            Row(c, menu, a, action.Caption, onLeft ? left : right, ref onLeft ? ref leftY : ref rightY);
        }

        float fixedY = rightY - 6;
        Label(c, "FixedHeader", "NOT CHANGEABLE", TopLeft, new Vector2(ColumnX(right), fixedY), new Vector2(ColumnWidth, 28), 16, TextAnchor.MiddleLeft, Accent, true)
            .GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        string[][] fixedRows =
        [
            ["LOOK", "MOUSE", "RIGHT STICK"],
            ["ZOOM IN THE SCOPE", "MOUSE WHEEL", ""],
            ["MENUS", "ENTER, ESCAPE", "D-PAD, A, B"],
        ];
        for (int i = 0; i < fixedRows.Length; i++)
        {
            float y = fixedY - 32 - i * 28;
            Cell(c, "Fixed" + i, fixedRows[i][0], ColumnX(right), y, CaptionWidth, Muted);
            Cell(c, "FixedKeys" + i, fixedRows[i][1], ColumnX(right) + CaptionWidth, y, 2 * CellWidth + CellGap, White);
            Cell(c, "FixedPad" + i, fixedRows[i][2], ColumnX(right) + CaptionWidth + 2 * (CellWidth + CellGap), y, CellWidth + 20, White);
        }

        menu.Message = Label(c, "Message", "", Bottom, new Vector2(0, 78), new Vector2(1100, 30), 18, TextAnchor.MiddleCenter, Muted, true);
        Btn(c, "ResetBtn", "RESET TO DEFAULTS", Bottom, new Vector2(-150, 16), new Vector2(280, 50), DarkGreen, menu.ResetToDefaults, 20);
        var back = Btn(c, "BackBtn", "BACK", Bottom, new Vector2(150, 16), new Vector2(200, 50), Green, () =>
        {
            p.SetActive(false);
            sounds?.PlayBackBtnSnd();
        }, 22);
        p.SetActive(false);
        return (p, back);
    }

    static float ColumnX(float x) => 590 + x;

    /// <summary>Where the first heading of each column stands, units below the card's top.</summary>
    const float Top0 = -60;

    /// <summary>A section's heading with the slots' names over their columns; <paramref name="y"/> moves below it.</summary>
    static void Header(Transform c, string caption, float x, ref float y)
    {
        Label(c, caption.Replace(" ", "", StringComparison.Ordinal) + "Header", caption, TopLeft, new Vector2(ColumnX(x), y), new Vector2(CaptionWidth, 30), 16, TextAnchor.MiddleLeft, Accent, true)
            .GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        string[] slots = ["KEY", "KEY", "GAMEPAD"];
        for (int s = 0; s < slots.Length; s++)
            Label(c, caption + "Slot" + s, slots[s], TopLeft, new Vector2(ColumnX(x) + CaptionWidth + s * (CellWidth + CellGap), y), new Vector2(CellWidth, 30), 14, TextAnchor.MiddleCenter, Muted)
                .GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        y -= 36;
    }

    /// <summary>A row's caption and its three slots to click; <paramref name="y"/> moves below it.</summary>
    static void Row(Transform c, ControlsMenu menu, int action, string caption, float x, ref float y)
    {
        Cell(c, "Caption" + action, caption, ColumnX(x), y, CaptionWidth, White);
        for (int s = 0; s < ControlScheme.SlotCount; s++)
        {
            int slot = s;
            var b = Btn(c, $"Bind{action}_{s}", "", TopLeft, new Vector2(ColumnX(x) + CaptionWidth + s * (CellWidth + CellGap), y), new Vector2(CellWidth, RowHeight - 6),
                s == ControlScheme.PadSlot ? new Color(0.10f, 0.20f, 0.24f, 1f) : DarkGreen, () => menu.BeginBind(action, slot), 15);
            b.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
            menu.Cells[action * ControlScheme.SlotCount + s] = Label(b.Transform, "Value", "", Center, Vector2.Zero, new Vector2(CellWidth - 6, RowHeight - 8), 14, TextAnchor.MiddleCenter, White, true);
        }
        y -= RowHeight;
    }

    static void Cell(Transform c, string name, string text, float x, float y, float width, Color color)
    {
        Label(c, name, text, TopLeft, new Vector2(x, y), new Vector2(width, RowHeight - 6), 15, TextAnchor.MiddleLeft, color, color == White)
            .GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
    }
}
