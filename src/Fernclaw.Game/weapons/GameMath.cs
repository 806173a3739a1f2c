using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Small maths the weapons and the menus share.</summary>
internal static class GameMath
{
    /// <summary>The index of the smallest distance; on a tie the highest such index (the carousels' nearest card).</summary>
    public static int Nearest(ReadOnlySpan<float> distances, int fallback = 0)
    {
        float min = float.MaxValue;
        int at = fallback;
        for (int i = 0; i < distances.Length; i++)
            if (distances[i] <= min)
            {
                min = distances[i];
                at = i;
            }
        return at;
    }

    /// <summary>
    /// The card a carousel steps to for a turn of the mouse wheel: one card per notch (at least
    /// one for any turn), sideways notches first, a turn towards the player (down) to the next card.
    /// </summary>
    public static int WheelStep(int current, Vector2 notches, int count)
    {
        float n = notches.X != 0 ? notches.X : -notches.Y;
        if (n == 0 || count == 0) return current;
        int steps = Math.Sign(n) * Math.Max(1, (int)MathF.Round(MathF.Abs(n)));
        return Math.Clamp(current + steps, 0, count - 1);
    }

    /// <summary>Clamps like the look maths expects: never throws, even when the bounds cross.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>Hermite ease between 0 and 1.</summary>
    public static float SmoothStep01(float t)
    {
        t = Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
}
