using System.Globalization;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>How an option's value is written on its line.</summary>
public enum OptionFormat
{
    /// <summary>"ON" or "OFF".</summary>
    Switch,

    /// <summary>"1.25×".</summary>
    Factor,

    /// <summary>"75°".</summary>
    Degrees,

    /// <summary>"WINDOWED", "BORDERLESS", "FULLSCREEN".</summary>
    WindowMode,

    /// <summary>"NO CAP" or "60 FPS".</summary>
    FrameCap,
}

/// <summary>
/// The tabs of the settings panel and every line on them beyond the sound and quality settings
/// (which stay with <see cref="SettingManager"/>): each line shows its stored choice and changes
/// it by a switch, a stepper or a slider. A change is stored at once and reaches the game at once:
/// the looks and the view read the store every frame, and display choices go to the window.
/// </summary>
public class OptionsMenu : Behaviour
{
    /// <summary>One page per tab, and the tab buttons' images in the same order.</summary>
    public GameObject[] Pages = [];
    public Image[] Tabs = [];
    public Color TabColor = new(0.13f, 0.28f, 0.17f, 1f);
    public Color SelectedTabColor = new(0.93f, 0.55f, 0.15f, 1f);

    /// <summary>The tab shown.</summary>
    public int Tab;

    /// <summary>Shows the stored window size; stepped through the sizes the display offers.</summary>
    public Text? ResolutionValue;

    readonly List<Line> lines = new();

    sealed record Line(Preference Preference, Text Value, OptionFormat Format, Slider? Slider);

    protected override void OnEnable()
    {
        ShowTab(Tab);
        Refresh();
    }

    /// <summary>Shows page <paramref name="tab"/> and marks its tab.</summary>
    public void ShowTab(int tab)
    {
        Tab = Math.Clamp(tab, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++) Pages[i]?.SetActive(i == Tab);
        for (int i = 0; i < Tabs.Length; i++)
            if (Tabs[i] is not null) Tabs[i].Color = i == Tab ? SelectedTabColor : TabColor;
    }

    /// <summary>Puts a line on the panel: <paramref name="value"/> shows <paramref name="preference"/>; a slider, when given, moves it.</summary>
    public void Bind(Preference preference, Text value, OptionFormat format, Slider? slider = null)
    {
        lines.Add(new Line(preference, value, format, slider));
        if (slider is not null)
        {
            slider.MinValue = preference.Min;
            slider.MaxValue = preference.Max;
            slider.OnValueChanged.AddListener(v => SetAmount(preference, v));
        }
    }

    /// <summary>Turns a switch over.</summary>
    public void Toggle(Preference preference)
    {
        preference.Write(Settings, !preference.IsOn(Settings));
        Changed(preference);
    }

    /// <summary>Moves a stepped choice to its next (1) or previous (-1) value.</summary>
    public void Step(Preference preference, int direction)
    {
        preference.Step(Settings, direction);
        Changed(preference);
    }

    /// <summary>Sets a slider's amount (rounded to hundredths, as shown).</summary>
    public void SetAmount(Preference preference, float value)
    {
        preference.Write(Settings, MathF.Round(value * 100f) / 100f);
        Changed(preference);
    }

    /// <summary>Steps the window size through the sizes the display offers.</summary>
    public void StepResolution(int direction)
    {
        var sizes = World.Display.Resolutions;
        if (sizes.Count == 0) return;
        var now = StoredResolution();
        int at = 0;
        for (int i = 1; i < sizes.Count; i++)
            if (Distance(sizes[i], now) < Distance(sizes[at], now)) at = i;
        if (sizes[at] == now || direction != 0) at = Math.Clamp(at + Math.Sign(direction), 0, sizes.Count - 1);
        Preferences.ResolutionWidth.Write(Settings, sizes[at].Width);
        Preferences.ResolutionHeight.Write(Settings, sizes[at].Height);
        Changed(Preferences.ResolutionWidth);
    }

    static long Distance(Resolution a, Resolution b) => Math.Abs((long)a.Width * a.Height - (long)b.Width * b.Height) + Math.Abs(a.Width - b.Width);

    Resolution StoredResolution() =>
        Settings.HasKey(Preferences.ResolutionWidth.Key) && Settings.HasKey(Preferences.ResolutionHeight.Key)
            ? new Resolution(Preferences.ResolutionWidth.ReadInt(Settings), Preferences.ResolutionHeight.ReadInt(Settings))
            : World.Display.Size;

    void Changed(Preference preference)
    {
        if (preference == Preferences.WindowMode || preference == Preferences.ResolutionWidth || preference == Preferences.ResolutionHeight
            || preference == Preferences.VSync || preference == Preferences.FrameCap)
            Preferences.ApplyDisplay(Settings, World.Display);
        SettingManager.Of(World)?.PlayBtnSnd();
        Refresh();
    }

    /// <summary>Writes every line's value as stored now.</summary>
    public void Refresh()
    {
        foreach (var line in lines)
        {
            float v = line.Preference.Read(Settings);
            line.Value.Value = Format(v, line.Format);
            line.Slider?.SetValueWithoutNotify(v);
        }
        if (ResolutionValue is not null) ResolutionValue.Value = StoredResolution().ToString();
    }

    public static string Format(float value, OptionFormat format) => format switch
    {
        OptionFormat.Switch => value >= 0.5f ? "ON" : "OFF",
        OptionFormat.Factor => value.ToString("0.00", CultureInfo.InvariantCulture) + "×",
        OptionFormat.Degrees => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture) + "°",
        OptionFormat.WindowMode => ((WindowMode)(int)MathF.Round(value)) switch
        {
            WindowMode.Borderless => "BORDERLESS",
            WindowMode.Fullscreen => "FULLSCREEN",
            _ => "WINDOWED",
        },
        OptionFormat.FrameCap => value < 0.5f ? "NO CAP" : ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture) + " FPS",
        _ => value.ToString(CultureInfo.InvariantCulture),
    };
}
