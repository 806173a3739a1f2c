using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The subtitles of one sound cue that comes from somewhere: its name with the side it comes
/// from ("Roar to your left"). Made once, so showing one allocates nothing.
/// </summary>
public sealed class CueLines
{
    public string Ahead { get; }
    public string Left { get; }
    public string Right { get; }
    public string Behind { get; }

    public CueLines(string ahead, string left, string right, string behind) =>
        (Ahead, Left, Right, Behind) = (ahead, left, right, behind);

    /// <summary>The four lines of a cue named <paramref name="what"/> ("Grenade blast").</summary>
    public static CueLines For(string what) => new($"{what} ahead", $"{what} to your left", $"{what} to your right", $"{what} behind you");

    /// <summary>The line for something at <paramref name="local"/> in the view's frame (x right, z ahead): within 35° of ahead, beyond 135° behind, else its side.</summary>
    public string Toward(Vector3 local)
    {
        float angle = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        if (MathF.Abs(angle) <= 35f) return Ahead;
        if (MathF.Abs(angle) >= 135f) return Behind;
        return angle < 0 ? Left : Right;
    }

    /// <summary>The line for something at <paramref name="position"/> as the main camera hears it (ahead when there is none).</summary>
    public string From(World world, Vector3 position)
    {
        var cam = Camera.Main(world);
        return cam is null ? Ahead : Toward(cam.Transform.InverseTransformPoint(position));
    }
}
