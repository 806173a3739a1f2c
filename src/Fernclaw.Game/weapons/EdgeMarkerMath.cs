using System.Numerics;

namespace Fernclaw.Game;

/// <summary>The screen edge an edge marker sits on, which is the way its arrow points.</summary>
public enum ScreenEdge
{
    None,
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>Where an arrow at the screen's edge goes to point at something out of sight.</summary>
public static class EdgeMarkerMath
{
    /// <summary>
    /// For a point at <paramref name="screen"/> (pixels, bottom-left origin, z its distance in
    /// front of the camera, negative behind) on a <paramref name="width"/>×<paramref name="height"/>
    /// view: <see cref="ScreenEdge.None"/> while it is in sight; otherwise the edge to mark and
    /// the place on it, <paramref name="inset"/> pixels in from the border. Something behind the
    /// camera is marked on the side it is nearer to turn to, level with the middle of that side
    /// (its projection is mirrored, so it is flipped back first).
    /// </summary>
    public static ScreenEdge Place(Vector3 screen, float width, float height, float inset, out Vector2 at)
    {
        var centre = new Vector2(width / 2, height / 2);
        at = default;
        if (screen.Z > 0 && screen.X >= 0 && screen.X <= width && screen.Y >= 0 && screen.Y <= height) return ScreenEdge.None;

        var d = new Vector2(screen.X, screen.Y) - centre;
        if (screen.Z <= 0)
        {
            // Behind: the projection comes out mirrored through the middle.
            d = -d;
            float side = d.X >= 0 ? 1 : -1;
            d = new Vector2(side * MathF.Max(MathF.Abs(d.X), centre.X), Math.Clamp(d.Y, -centre.Y * 0.5f, centre.Y * 0.5f));
        }
        if (d.LengthSquared() < 1e-6f) d = new Vector2(1, 0);

        float halfW = MathF.Max(1, centre.X - inset), halfH = MathF.Max(1, centre.Y - inset);
        float tx = MathF.Abs(d.X) > 1e-6f ? halfW / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? halfH / MathF.Abs(d.Y) : float.PositiveInfinity;
        if (tx <= ty)
        {
            at = centre + d * tx;
            return d.X < 0 ? ScreenEdge.Left : ScreenEdge.Right;
        }
        at = centre + d * ty;
        return d.Y < 0 ? ScreenEdge.Bottom : ScreenEdge.Top;
    }
}
