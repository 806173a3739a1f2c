using Fernclaw.Engine;

namespace Fernclaw.Content.Ui;

/// <summary>Pictures of the social widgets, drawn in code each time they are asked for (the menu shell asks once).</summary>
public static class SocialPictures
{
    static Texture2D Canvas(int w, int h, string name)
    {
        var t = new Texture2D(w, h, name) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        t.Fill(new Color32(0, 0, 0, 0));
        return t;
    }

    static Sprite Done(Texture2D t)
    {
        t.Apply();
        return new Sprite(t, t.Name);
    }

    /// <summary>The stand-in profile picture: a grey head and shoulders with a question mark's dot.</summary>
    public static Sprite Avatar()
    {
        const int n = 64;
        var t = Canvas(n, n, "avatar-placeholder");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - 31.5f, dy = y - 39f;
                bool head = dx * dx + dy * dy < 12.5f * 12.5f;
                float sx = (x - 31.5f) / 25f, sy = (y - 2f) / 22f;
                bool shoulders = y < 24 && sx * sx + (sy - 1) * (sy - 1) < 1;
                t.SetPixel(x, y, head || shoulders ? new Color32(150, 165, 155, 255) : new Color32(45, 62, 52, 255));
            }
        return Done(t);
    }

    /// <summary>The carousel's page marks: a wide bright pill for the current card, a small dim dot for the others.</summary>
    public static Sprite PageMark(bool selected)
    {
        int w = selected ? 30 : 14, h = 14;
        var t = Canvas(w, h, selected ? "page-selected" : "page-unselected");
        var c = selected ? new Color32(238, 140, 38, 255) : new Color32(190, 200, 192, 170);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cx = Math.Clamp(x + 0.5f, h / 2f, w - h / 2f), dx = x + 0.5f - cx, dy = y + 0.5f - h / 2f;
                if (dx * dx + dy * dy <= (h / 2f - 0.5f) * (h / 2f - 0.5f)) t.SetPixel(x, y, c);
            }
        return Done(t);
    }
}
