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

    public static GameObject Build(Transform parent, int index)
    {
        var go = GunModels.Build(parent, index, held: true);
        go.Transform.LocalScale = new Vector3(HeldScale);
        return go;
    }
}
