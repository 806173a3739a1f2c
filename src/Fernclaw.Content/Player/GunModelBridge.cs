using System.Numerics;
using Fernclaw.Content.Guns;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>
/// The first-person gun: the shop's model of the gun without the parts that move in the hands,
/// held a little smaller than life so it fits the weapon camera.
/// </summary>
internal static class GunModelBridge
{
    /// <summary>Scale of the shop model in the hands.</summary>
    public const float HeldScale = 0.6f;

    /// <summary>Distance from the grip to the muzzle of the held model, world units.</summary>
    public static float MuzzleLength(int index) => MathF.Max(0.1f, GunModels.MeshFor(index).Bounds.Max.Z * HeldScale);

    /// <summary>The case port: on the right side of the held model's receiver, at mid height, a little ahead of the grip.</summary>
    public static Vector3 CasePort(int index) => new(MathF.Max(0.01f, GunModels.MeshFor(index).Bounds.Max.X * HeldScale), 0f, 0.05f);

    /// <summary>
    /// Where the weapon sits in the view while aimed down its iron sights: the front post's tip
    /// and the rear notch on the view's centre line (where the shot goes), the notch
    /// <see cref="GunSights.EyeRelief"/> in front of the eye. Null for a gun with a scope.
    /// </summary>
    public static Vector3? SightedAim(int index) => GunModels.SightsFor(index) is { } s
        ? new Vector3(-s.Front.X * HeldScale, -s.Front.Y * HeldScale, s.EyeRelief - s.Rear.Z * HeldScale)
        : null;

    public static GameObject Build(Transform parent, int index)
    {
        var go = GunModels.Build(parent, index, held: true);
        go.Transform.LocalScale = new Vector3(HeldScale);
        return go;
    }
}
