using System.Runtime.CompilerServices;
using Fernclaw.Engine;

namespace Fernclaw.Raylib;

/// <summary>
/// Whether every pixel of a sprite's part of its picture is fully opaque, worked out once per
/// version of the picture. Held weakly: a sprite of a scene that is gone leaves nothing here.
/// </summary>
internal static class OpaquePictures
{
    sealed class Known(int version, bool opaque)
    {
        public readonly int Version = version;
        public readonly bool Opaque = opaque;
    }

    static readonly ConditionalWeakTable<Sprite, Known> known = [];

    public static bool IsOpaque(Sprite sprite)
    {
        var tex = sprite.Texture;
        if (known.TryGetValue(sprite, out var k) && k.Version == tex.Version) return k.Opaque;
        bool opaque = Scan(tex, sprite.Rect);
        known.AddOrUpdate(sprite, new Known(tex.Version, opaque));
        return opaque;
    }

    static bool Scan(Texture2D tex, RectF rect)
    {
        int x0 = Math.Clamp((int)MathF.Floor(rect.X), 0, tex.Width), x1 = Math.Clamp((int)MathF.Ceiling(rect.XMax), 0, tex.Width);
        int y0 = Math.Clamp((int)MathF.Floor(rect.Y), 0, tex.Height), y1 = Math.Clamp((int)MathF.Ceiling(rect.YMax), 0, tex.Height);
        if (x1 <= x0 || y1 <= y0) return false;
        var px = tex.Pixels;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (px[y * tex.Width + x].A != 255) return false;
        return true;
    }
}
