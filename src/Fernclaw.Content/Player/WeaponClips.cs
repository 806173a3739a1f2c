using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Content.Player;

/// <summary>
/// First-person clips of a gun. They pose the parts under the weapon object by name: "Model"
/// (the whole gun, rest pose at the origin), "Bolt" and "Magazine". Their lengths pace the
/// rifle's sequences, so they are the rate of fire and the reload time.
/// </summary>
public static class WeaponClips
{
    public const string Model = "Model", Bolt = "Bolt", Magazine = "Magazine";

    /// <summary>
    /// Where the bolt and magazine rest on the model (local to "Model", metres): the bolt along
    /// the right of the held gun's receiver, the magazine under it ahead of the trigger guard.
    /// </summary>
    public static readonly Vector3 BoltRest = new(0.017f, 0.022f, -0.005f);
    public static readonly Vector3 MagazineRest = new(0, -0.03f, 0.035f);

    public static readonly AnimationClip Ready = new("ready", 0.45f, false, (rig, t) =>
    {
        float s = Ease(t / 0.45f);
        Pose(rig, new Vector3(0, -0.25f * (1 - s), -0.05f * (1 - s)), new Vector3(35f * (1 - s), 0, -10f * (1 - s)));
    });

    public static readonly AnimationClip Fire = new("fire", 0.28f, false, (rig, t) =>
    {
        // Kick back and up at once, then settle.
        float k = MathF.Exp(-t * 14f) * MathF.Min(1f, t * 60f);
        Pose(rig, new Vector3(0, 0.01f * k, -0.07f * k), new Vector3(-9f * k, 0, 1.5f * k));
    });

    public static readonly AnimationClip Eject = new("bolt", 0.7f, false, (rig, t) =>
    {
        // Roll the gun to the side, work the bolt back and forth, roll back.
        float u = t / 0.7f;
        float roll = MathF.Sin(MathF.PI * u);
        Pose(rig, new Vector3(-0.02f * roll, -0.02f * roll, 0), new Vector3(4f * roll, 0, 18f * roll));
        var bolt = rig.Bone(Bolt);
        if (bolt is not null)
        {
            float pull = u < 0.25f ? 0 : u < 0.5f ? (u - 0.25f) / 0.25f : u < 0.75f ? 1 - (u - 0.5f) / 0.25f : 0;
            bolt.LocalPosition = BoltRest + new Vector3(0, 0, -0.07f * pull);
        }
    });

    public static readonly AnimationClip Reload = new("reload", 1.6f, false, (rig, t) =>
    {
        float u = t / 1.6f;
        float tilt = MathF.Sin(MathF.PI * u);
        Pose(rig, new Vector3(-0.03f * tilt, -0.01f * tilt, 0.01f * tilt), new Vector3(-10f * tilt, -14f * tilt, 22f * tilt));
        var mag = rig.Bone(Magazine);
        if (mag is not null)
        {
            // Out and down in the first third, back in during the last third.
            float drop = u < 0.33f ? u / 0.33f : u < 0.66f ? 1 : 1 - (u - 0.66f) / 0.34f;
            mag.LocalPosition = MagazineRest + new Vector3(0, -0.18f * Ease(drop), 0);
        }
    });

    public static readonly AnimationClip Hide = new("hide", 0.3f, false, (rig, t) =>
    {
        float s = Ease(t / 0.3f);
        Pose(rig, new Vector3(0, -0.3f * s, -0.05f * s), new Vector3(40f * s, 0, -10f * s));
    });

    public static readonly AnimationClip[] All = [Ready, Fire, Eject, Reload, Hide];

    static void Pose(AnimationRig rig, Vector3 offset, Vector3 euler)
    {
        var model = rig.Bone(Model);
        if (model is null) return;
        model.LocalPosition = offset;
        model.LocalRotation = MathUtil.FromEuler(euler);
    }

    static float Ease(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
