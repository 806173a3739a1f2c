using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Content.Player;

/// <summary>
/// First-person clips of the rig's weapons. They pose the parts under the weapon object by name:
/// "Model" (the whole weapon, rest pose at the origin) and the moving parts of each kind ("Bolt",
/// "Magazine", "Pump", "HandShell", "Right", "Left", "Blade"). Their lengths pace the weapons'
/// sequences, so they are the rates of fire and the reload times. Every clip ends where it began,
/// but the guard, which ends with the shield raised (the unguard clip lowers it).
/// </summary>
public static class WeaponClips
{
    public const string Model = "Model", Bolt = "Bolt", Magazine = "Magazine", Pump = "Pump", HandShell = "HandShell",
        Right = "Right", Left = "Left";

    /// <summary>
    /// Where the bolt and magazine rest on the model (local to "Model", metres): the bolt along
    /// the right of the held gun's receiver, the magazine under it ahead of the trigger guard.
    /// </summary>
    public static readonly Vector3 BoltRest = new(0.017f, 0.022f, -0.005f);
    public static readonly Vector3 MagazineRest = new(0, -0.03f, 0.035f);

    /// <summary>The hand's shell at rest: below and right of the receiver, out of the way.</summary>
    public static readonly Vector3 HandShellRest = new(0.06f, -0.09f, 0.02f);

    /// <summary>Where each of the akimbo pair is held, right and left of the middle.</summary>
    public static readonly Vector3 RightRest = new(0.085f, 0, 0), LeftRest = new(-0.085f, 0, 0);

    /// <summary>Set by the rig: where the pump's fore-end rests on this gun (it slides back from there).</summary>
    public static Vector3 PumpRestOf(AnimationRig rig) => rig.Bone(PumpRestMarker)?.LocalPosition ?? Vector3.Zero;

    /// <summary>An empty child of the model marking the pump's rest, so one clip serves guns of different lengths.</summary>
    public const string PumpRestMarker = "PumpRest";

    // ------------------------------------------------------------------ every gun

    public static readonly AnimationClip Ready = new("ready", 0.45f, false, (rig, t) =>
    {
        float s = Ease(t / 0.45f);
        Pose(rig, new Vector3(0, -0.25f * (1 - s), -0.05f * (1 - s)), new Vector3(35f * (1 - s), 0, -10f * (1 - s)));
    });

    public static readonly AnimationClip Fire = Kick("fire", 0.28f, 0.07f, 9f);

    public static readonly AnimationClip Eject = new("bolt", 0.7f, false, (rig, t) =>
    {
        // Roll the gun to the side, work the bolt back and forth, roll back.
        float u = t / 0.7f;
        float roll = MathF.Sin(MathF.PI * u);
        Pose(rig, new Vector3(-0.02f * roll, -0.02f * roll, 0), new Vector3(4f * roll, 0, 18f * roll));
        var bolt = rig.Bone(Bolt);
        if (bolt is not null) bolt.LocalPosition = BoltRest + new Vector3(0, 0, -0.07f * Hump(u, 0.25f, 0.5f, 0.75f));
    });

    public static readonly AnimationClip Reload = MagazineClip("reload", 1.6f);

    public static readonly AnimationClip Hide = new("hide", 0.3f, false, (rig, t) =>
    {
        float s = Ease(t / 0.3f);
        Pose(rig, new Vector3(0, -0.3f * s, -0.05f * s), new Vector3(40f * s, 0, -10f * s));
    });

    // ------------------------------------------------------------------ per kind

    /// <summary>Short kicks for the repeaters, the pistols, the revolver, the double barrel and the minigun.</summary>
    public static readonly AnimationClip FireAuto = Kick("fireauto", 0.11f, 0.03f, 3f);
    public static readonly AnimationClip FirePistol = Kick("firepistol", 0.24f, 0.04f, 14f);
    public static readonly AnimationClip FireRevolver = Kick("firerevolver", 0.4f, 0.06f, 22f);
    public static readonly AnimationClip FireHeavy = Kick("fireheavy", 0.34f, 0.1f, 12f);
    public static readonly AnimationClip FireMinigun = Kick("firemini", 0.08f, 0.012f, 0.8f);

    /// <summary>Akimbo: each pistol of the pair kicks on its own.</summary>
    public static readonly AnimationClip Fire1 = PartKick("fire1", 0.16f, Right, RightRest);
    public static readonly AnimationClip Fire2 = PartKick("fire2", 0.16f, Left, LeftRest);

    /// <summary>The pump (shotgun) or the blaster's vent: the fore-end back and forward, the gun dipping a little.</summary>
    public static readonly AnimationClip PumpAction = new("pump", 0.5f, false, (rig, t) =>
    {
        float u = t / 0.5f;
        float dip = MathF.Sin(MathF.PI * u);
        Pose(rig, new Vector3(0, -0.012f * dip, -0.01f * dip), new Vector3(5f * dip, 0, -6f * dip));
        var pump = rig.Bone(Pump);
        if (pump is not null) pump.LocalPosition = PumpRestOf(rig) + new Vector3(0, 0, -0.09f * Hump(u, 0f, 0.4f, 0.85f));
    });

    public static readonly AnimationClip Vent = new("vent", 0.45f, false, (rig, t) =>
    {
        float u = t / 0.45f;
        float tip = MathF.Sin(MathF.PI * u);
        Pose(rig, new Vector3(0.01f * tip, 0.01f * tip, -0.015f * tip), new Vector3(-6f * tip, 8f * tip, 14f * tip));
    });

    /// <summary>The machine gun's short and long reloads (the long one lifts the cover and lays a new belt).</summary>
    public static readonly AnimationClip ReloadBelt = MagazineClip("reload", 1.8f);
    public static readonly AnimationClip Reload2 = new("reload2", 2.6f, false, (rig, t) =>
    {
        float u = t / 2.6f;
        float tilt = MathF.Sin(MathF.PI * u);
        float cover = Hump(u, 0.15f, 0.3f, 0.75f);
        Pose(rig, new Vector3(-0.04f * tilt, -0.02f * tilt + 0.02f * cover, 0.01f * tilt), new Vector3(-14f * tilt, -18f * tilt, 26f * tilt + 10f * cover));
        MoveMagazine(rig, Hump(u, 0.05f, 0.3f, 0.6f));
    });

    /// <summary>Shell by shell: the gun rolls over to show the loading port, a shell goes in per clip, the gun rolls back.</summary>
    public static readonly AnimationClip ToReload = Roll("toreload", 0.4f, 0f, 1f);
    public static readonly AnimationClip ReloadOnce = new("reloadonce", 0.45f, false, (rig, t) =>
    {
        float u = t / 0.45f;
        Pose(rig, RolledOffset, RolledEuler + new Vector3(0, 0, 3f * MathF.Sin(MathF.PI * u)));
        var shell = rig.Bone(HandShell);
        if (shell is not null)
        {
            // Up from the hand to the port under the receiver, pushed in by 0.4 of the way.
            float reach = Ease(Math.Clamp(u / 0.4f, 0f, 1f));
            shell.LocalPosition = Vector3.Lerp(HandShellRest, new Vector3(0, -0.035f, 0.03f), reach);
        }
    });
    public static readonly AnimationClip ReloadLast = Roll("reloadlast", 0.45f, 1f, 0f);

    /// <summary>The revolver: the cylinder swings out (gun turned left), a cartridge per chamber, the cylinder closes.</summary>
    public static readonly AnimationClip ToReloadCylinder = Turn("toreloadcyl", 0.6f, 0f, 1f);
    public static readonly AnimationClip ReloadLastCylinder = Turn("reloadlastcyl", 0.5f, 1f, 0f);
    public static readonly AnimationClip[] ReloadChamber =
    [
        Chamber("reloadB1", 1), Chamber("reloadB2", 2), Chamber("reloadB3", 3), Chamber("reloadB4", 4), Chamber("reloadB5", 5), Chamber("reloadB6", 6),
    ];

    /// <summary>The double barrel breaks open: both barrels (reload) take longer than one (reload2).</summary>
    public static readonly AnimationClip ReloadBoth = BreakOpen("reload", 1.6f);
    public static readonly AnimationClip ReloadOne = BreakOpen("reload2", 1.2f);

    /// <summary>The shield comes up to the middle of the view and goes back down.</summary>
    public static readonly AnimationClip Guard = new("guard", 0.25f, false, (rig, t) => GuardPose(rig, Ease(t / 0.25f)));
    public static readonly AnimationClip Unguard = new("unguard", 0.25f, false, (rig, t) => GuardPose(rig, 1f - Ease(t / 0.25f)));

    /// <summary>The auto rifle's own clips: throw, butt stroke, an idle look at the gun, and the quick magazine change.</summary>
    public static readonly AnimationClip Throw = new("throw", 0.8f, false, (rig, t) =>
    {
        float u = t / 0.8f;
        float down = Hump(u, 0f, 0.25f, 0.8f);
        Pose(rig, new Vector3(0.05f * down, -0.2f * down, -0.03f * down), new Vector3(30f * down, 10f * down, -15f * down));
    });

    public static readonly AnimationClip Strike = new("melee", 0.6f, false, (rig, t) =>
    {
        float u = t / 0.6f;
        float wind = Hump(u, 0f, 0.25f, 0.35f), thrust = Hump(u, 0.25f, 0.42f, 0.9f);
        Pose(rig, new Vector3(-0.03f * thrust, 0.02f * wind, -0.05f * wind + 0.12f * thrust), new Vector3(-10f * wind + 12f * thrust, -25f * thrust, 40f * thrust));
    });

    public static readonly AnimationClip Ambient = new("ambient", 1.6f, false, (rig, t) =>
    {
        float u = t / 1.6f;
        float look = Hump(u, 0f, 0.3f, 1f);
        Pose(rig, new Vector3(-0.03f * look, 0.02f * look, -0.02f * look), new Vector3(-8f * look, -30f * look, 25f * look));
    });

    public static readonly AnimationClip ReloadClip = MagazineClip("reloadclip", 1.3f);

    /// <summary>The clips each kind plays, so its animation knows them by name.</summary>
    public static readonly AnimationClip[] Common = [Ready, Hide];

    // ------------------------------------------------------------------ builders

    static AnimationClip Kick(string name, float length, float back, float lift) => new(name, length, false, (rig, t) =>
    {
        // Kick back and up at once, then settle within the clip.
        float k = MathF.Exp(-t * (4f / length)) * MathF.Min(1f, t * 60f) * (1f - Ease(t / length) * 0.2f) * (t < length ? 1f : 0f);
        Pose(rig, new Vector3(0, 0.01f * k, -back * k), new Vector3(-lift * k, 0, 1.5f * k));
    });

    static AnimationClip PartKick(string name, float length, string part, Vector3 rest) => new(name, length, false, (rig, t) =>
    {
        float k = MathF.Exp(-t * (4f / length)) * MathF.Min(1f, t * 60f) * (t < length ? 1f : 0f);
        var bone = rig.Bone(part);
        if (bone is null) return;
        bone.LocalPosition = rest + new Vector3(0, 0.01f * k, -0.04f * k);
        bone.LocalRotation = MathUtil.FromEuler(-16f * k, 0, 0);
    });

    static AnimationClip MagazineClip(string name, float length) => new(name, length, false, (rig, t) =>
    {
        float u = t / length;
        float tilt = MathF.Sin(MathF.PI * u);
        Pose(rig, new Vector3(-0.03f * tilt, -0.01f * tilt, 0.01f * tilt), new Vector3(-10f * tilt, -14f * tilt, 22f * tilt));
        // Out and down in the first third, back in during the last third.
        MoveMagazine(rig, Hump(u, 0f, 0.33f, 0.66f, 1f));
    });

    static void MoveMagazine(AnimationRig rig, float drop)
    {
        var mag = rig.Bone(Magazine);
        if (mag is not null) mag.LocalPosition = MagazineRest + new Vector3(0, -0.18f * Ease(drop), 0);
    }

    static readonly Vector3 RolledOffset = new(-0.02f, 0.03f, -0.02f), RolledEuler = new(-12f, -10f, 55f);

    static AnimationClip Roll(string name, float length, float from, float to) => new(name, length, false, (rig, t) =>
    {
        float s = MathUtil.Lerp(from, to, Ease(t / length));
        Pose(rig, RolledOffset * s, RolledEuler * s);
    });

    static readonly Vector3 TurnedOffset = new(-0.05f, 0.04f, -0.03f), TurnedEuler = new(-25f, 0f, -60f);

    static AnimationClip Turn(string name, float length, float from, float to) => new(name, length, false, (rig, t) =>
    {
        float s = MathUtil.Lerp(from, to, Ease(t / length));
        Pose(rig, TurnedOffset * s, TurnedEuler * s);
    });

    /// <summary>The gun held turned while one chamber is filled: a little push as the cartridge drops in.</summary>
    static AnimationClip Chamber(string name, int chamber) => new(name, 0.32f, false, (rig, t) =>
    {
        float push = MathF.Sin(MathF.PI * t / 0.32f);
        Pose(rig, TurnedOffset + new Vector3(0, -0.006f * push, 0.004f * push), TurnedEuler + new Vector3(2f * push, 0, -4f * push + chamber * 0.2f));
    });

    static AnimationClip BreakOpen(string name, float length) => new(name, length, false, (rig, t) =>
    {
        float u = t / length;
        float open = Hump(u, 0f, 0.2f, 0.85f);
        Pose(rig, new Vector3(0, -0.04f * open, -0.02f * open), new Vector3(38f * open, -8f * open, 12f * open));
    });

    // Raised, the shield (carried on the left) comes across to cover the middle of the view.
    static void GuardPose(AnimationRig rig, float s) =>
        Pose(rig, new Vector3(0.12f * s, 0.1f * s, -0.03f * s), new Vector3(-6f * s, 0, 0));

    internal static void Pose(AnimationRig rig, Vector3 offset, Vector3 euler)
    {
        var model = rig.Bone(Model);
        if (model is null) return;
        model.LocalPosition = offset;
        model.LocalRotation = MathUtil.FromEuler(euler);
    }

    /// <summary>0 before <paramref name="start"/>, easing up to 1 at <paramref name="top"/>, back to 0 at <paramref name="end"/>.</summary>
    static float Hump(float u, float start, float top, float end, float flatUntil = -1)
    {
        if (flatUntil > 0)
        {
            // Up by top, held until end, down by flatUntil.
            if (u < top) return Ease((u - start) / (top - start));
            if (u < end) return 1f;
            return 1f - Ease((u - end) / (flatUntil - end));
        }
        if (u <= start || u >= end) return 0f;
        return u < top ? Ease((u - start) / (top - start)) : 1f - Ease((u - top) / (end - top));
    }

    internal static float Ease(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
