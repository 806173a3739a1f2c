using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Ui;

/// <summary>
/// Lays out the lines of a settings page, top to bottom: a caption on the left and its control
/// on the right (a switch, a stepper with its value between two arrows, or a slider with its value).
/// </summary>
internal sealed class OptionLines(OptionsMenu options)
{
    public const float LineHeight = 56;
    public const float Width = 920;

    public Page On(GameObject page) => new(page.Transform, options);

    public sealed class Page(Transform page, OptionsMenu options)
    {
        float y;

        /// <summary>The caption label of the line added last.</summary>
        public Text? LastCaption { get; private set; }

        /// <summary>A line with only its caption; the caller puts its control on the returned line (anchored right).</summary>
        public Transform Caption(string caption, string? name = null)
        {
            var line = Node(page, (name ?? caption) + "Line", Top, new Vector2(0, y), new Vector2(Width, LineHeight - 8));
            line.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
            Box(line.Transform, "Rule", Bottom, new Vector2(0, -4), new Vector2(Width, 1), Muted.WithAlpha(0.15f)).RaycastTarget = false;
            LastCaption = Label(line.Transform, "Caption", caption, Left, new Vector2(20, 0), new Vector2(480, 40), 19, TextAnchor.MiddleLeft, White);
            LastCaption.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
            y -= LineHeight;
            return line.Transform;
        }

        public void Note(string text)
        {
            Label(page, "Note", text, Top, new Vector2(0, y - 4), new Vector2(Width - 40, 30), 17, TextAnchor.MiddleLeft, Muted)
                .GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
            y -= 40;
        }

        /// <summary>A 0..1 slider (the sound volumes; their manager binds them).</summary>
        public Slider Slider(string name, string caption)
        {
            var line = Caption(caption, name);
            var s = UiKit.Slider(line, name, Right, new Vector2(-20, 0), new Vector2(400, 22));
            s.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
            return s;
        }

        public void Switch(string name, string caption, Preference preference)
        {
            var line = Caption(caption, name);
            var b = Btn(line, name, "", Right, new Vector2(-20, 0), new Vector2(180, 44), DarkGreen, () => options.Toggle(preference), 20);
            b.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
            var value = Label(b.Transform, "Value", "", Center, Vector2.Zero, new Vector2(170, 40), 20, TextAnchor.MiddleCenter, Accent, true);
            options.Bind(preference, value, OptionFormat.Switch);
        }

        /// <summary>◀ value ▶; the arrows step <paramref name="preference"/>, or call <paramref name="step"/> when it is null. Returns the value label.</summary>
        public Text Stepper(string name, string caption, Preference? preference, OptionFormat format, Action<int>? step = null)
        {
            var line = Caption(caption, name);
            Action<int> move = step ?? (d => options.Step(preference!, d));
            Btn(line, name + "Next", "▶", Right, new Vector2(-20, 0), new Vector2(48, 44), DarkGreen, () => move(1), 20)
                .GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
            var value = Label(line, name + "Value", "", Right, new Vector2(-76, 0), new Vector2(220, 40), 20, TextAnchor.MiddleCenter, Accent, true);
            value.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
            Btn(line, name + "Previous", "◀", Right, new Vector2(-304, 0), new Vector2(48, 44), DarkGreen, () => move(-1), 20)
                .GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
            if (preference is not null) options.Bind(preference, value, format);
            return value;
        }

        /// <summary>A slider over the preference's range with its value beside it.</summary>
        public void Amount(string name, string caption, Preference preference)
        {
            var line = Caption(caption, name);
            var value = Label(line, name + "Value", "", Right, new Vector2(-20, 0), new Vector2(90, 40), 20, TextAnchor.MiddleRight, Accent, true);
            value.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
            var s = UiKit.Slider(line, name, Right, new Vector2(-124, 0), new Vector2(300, 22), showValue: false);
            s.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
            options.Bind(preference, value, OptionFormat.Factor, s);
        }
    }
}
