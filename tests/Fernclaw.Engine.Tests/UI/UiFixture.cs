using System.Numerics;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.UI;

/// <summary>A world with a scripted pointer and helpers to build small canvases.</summary>
public sealed class UiFixture
{
    public TestWorld T { get; } = new();
    public World World => T.World;
    public ScriptedInput Input { get; } = new();

    public UiFixture(int width = 1280, int height = 720)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        World.Input.Source = Input;
    }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = World.CreateObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A fixed-size element centred at <paramref name="at"/> canvas units from the parent's centre.</summary>
    public GameObject Element(string name, Component parent, Vector2 at, Vector2 size)
    {
        var go = World.CreateObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), at, size);
        return go;
    }

    public Button Button(string name, Component parent, Vector2 at, Vector2 size, List<string> journal)
    {
        var go = Element(name, parent, at, size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(() => journal.Add(name));
        return b;
    }

    public void Frames(int n = 1) => T.Frames(n, 1 / 60f);

    /// <summary>Clicks at a screen point and steps until the release has been seen.</summary>
    public void ClickAt(Vector2 screen)
    {
        Input.Click(screen);
        Frames(2);
    }
}
