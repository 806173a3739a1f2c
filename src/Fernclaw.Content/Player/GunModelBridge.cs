using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>The first-person gun model: grip at the origin, muzzle along +Z.</summary>
internal static class GunModelBridge
{
    /// <summary>Distance from the grip to the muzzle, world units.</summary>
    public static float MuzzleLength(GunProperties gun) => gun.Model switch
    {
        "pistol" or "revolver" => 0.22f,
        "pump" or "double" => 0.62f,
        "assault" => 0.55f,
        _ => 0.75f,
    };

    public static GameObject Build(World w, Transform parent, int index, GunProperties gun)
    {
        var go = w.CreateObject("Shape", parent);
        float length = MuzzleLength(gun);
        var metal = new Color(0.16f, 0.17f, 0.19f);
        var wood = index % 2 == 0 ? new Color(0.42f, 0.26f, 0.14f) : new Color(0.24f, 0.26f, 0.2f);
        var mb = new MeshBuilder(wood);
        // stock and grip
        mb.AddBox(new Vector3(0, -0.01f, -0.12f), new Vector3(0.035f, 0.06f, 0.26f));
        mb.AddBox(new Vector3(0, -0.05f, 0.0f), new Vector3(0.03f, 0.07f, 0.04f));
        // receiver and barrel
        mb.Color = metal;
        mb.AddBox(new Vector3(0, 0.02f, 0.08f), new Vector3(0.04f, 0.045f, 0.22f));
        mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2);
        mb.AddCylinder(new Vector3(0, (length + 0.18f) / 2, -0.03f), 0.009f, length - 0.18f, 10);
        mb.Transform = Matrix4x4.Identity;
        if (FirstPersonWeapons.IsSniperRifle(index))
        {
            mb.Color = new Color(0.08f, 0.08f, 0.09f);
            mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2);
            mb.AddCylinder(new Vector3(0, 0.1f, -0.075f), 0.018f, 0.24f, 12);
            mb.Transform = Matrix4x4.Identity;
            mb.AddBox(new Vector3(0, 0.055f, 0.1f), new Vector3(0.012f, 0.02f, 0.03f));
        }
        MeshRenderer.AddTo(go, mb.ToMesh(gun.Gunname), new Material(Color.White, "gun"));
        return go;
    }
}
