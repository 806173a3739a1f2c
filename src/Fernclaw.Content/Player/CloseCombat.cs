using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>
/// The rig's close-combat pieces: the knife as a weapon of its own, the quick melee knife every
/// gun brings out on "Melee", and the hand that throws the grenades. The last two are shared by
/// all the weapons (only one weapon is out at a time).
/// </summary>
public static class CloseCombat
{
    public const string Blade = "Blade", Hand = "Hand", Forearm = "Forearm";

    static readonly Color Steel = new(0.72f, 0.74f, 0.78f), Edge = new(0.88f, 0.9f, 0.93f), Handle = new(0.16f, 0.14f, 0.12f),
        Guard = new(0.35f, 0.33f, 0.3f), Skin = new(0.78f, 0.58f, 0.45f), Sleeve = new(0.28f, 0.3f, 0.22f);

    /// <summary>Seconds from the throw to the grenade leaving the hand; the throw clip outlasts it.</summary>
    public const float ThrowDelay = 0.45f;

    /// <summary>A hunting knife along +Z, the grip at the origin: clip-point blade, guard, grip and pommel.</summary>
    static Mesh KnifeMesh()
    {
        var mb = new MeshBuilder(Handle);
        mb.AddBox(new Vector3(0, 0, -0.045f), new Vector3(0.022f, 0.028f, 0.1f));
        mb.Color = Guard;
        mb.AddBox(new Vector3(0, 0.002f, 0.008f), new Vector3(0.03f, 0.05f, 0.008f));
        mb.AddBox(new Vector3(0, 0, -0.098f), new Vector3(0.024f, 0.03f, 0.01f));
        mb.Color = Steel;
        mb.AddBox(new Vector3(0, 0.004f, 0.075f), new Vector3(0.004f, 0.03f, 0.13f));
        mb.Color = Edge;
        mb.AddBox(new Vector3(0, -0.012f, 0.07f), new Vector3(0.0025f, 0.006f, 0.12f));
        mb.Color = Steel;
        mb.Transform = Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0, 0.0f, 0.148f);
        mb.AddBox(Vector3.Zero, new Vector3(0.004f, 0.02f, 0.035f));
        mb.Transform = Matrix4x4.Identity;
        return mb.ToMesh("knife");
    }

    /// <summary>A hand closed round a grip at the origin.</summary>
    static Mesh HandMesh()
    {
        var mb = new MeshBuilder(Skin);
        mb.AddBox(new Vector3(0, -0.006f, -0.005f), new Vector3(0.032f, 0.03f, 0.045f));
        mb.AddBox(new Vector3(0.012f, 0.006f, 0.012f), new Vector3(0.01f, 0.01f, 0.025f));
        return mb.ToMesh("hand");
    }

    /// <summary>The wrist, from the hand's grip.</summary>
    static readonly Vector3 Wrist = new(0, -0.012f, -0.03f);

    /// <summary>
    /// The sleeved forearm from the wrist (its origin) back and down towards the elbow, long
    /// enough to leave the view in every pose, so no pose shows a forearm ending in the air.
    /// </summary>
    static Mesh ForearmMesh()
    {
        const float length = 0.4f;
        var back = Vector3.Normalize(new Vector3(0, -0.45f, -1f));
        var mb = new MeshBuilder(Sleeve)
        {
            Transform = Matrix4x4.CreateRotationX(-MathF.Atan2(-back.Y, -back.Z)) * Matrix4x4.CreateTranslation(back * (length / 2)),
        };
        mb.AddBox(Vector3.Zero, new Vector3(0.04f, 0.04f, length));
        return mb.ToMesh("forearm");
    }

    /// <summary>
    /// Poses the hand (the "Model" bone, with what it holds) and the forearm that follows it from
    /// the wrist. The hand may bend forward at the wrist well past what the forearm does: the
    /// forearm tips forward no more than 15°, so a stab held point down or a throw's follow-through
    /// never swings the sleeve up across the view.
    /// </summary>
    static void PoseArm(AnimationRig rig, Vector3 offset, Vector3 euler)
    {
        WeaponClips.Pose(rig, offset, euler);
        var arm = rig.Bone(Forearm);
        var hand = rig.Bone(Hand);
        if (arm is null || hand is null) return;
        arm.LocalPosition = offset + Vector3.Transform(hand.LocalPosition + Wrist, MathUtil.FromEuler(euler));
        arm.LocalRotation = MathUtil.FromEuler(new Vector3(MathF.Min(euler.X, 15f), euler.Y, euler.Z));
    }

    // ------------------------------------------------------------------ clips

    /// <summary>Grip A holds the blade forward; grip B turns it over, point down, for a stab.</summary>
    static readonly Vector3 GripB = new(95f, 0, 0);

    static AnimationClip Slash(string name, float length, Vector3 grip, Vector3 swingFrom, Vector3 swingTo, Vector3 reach) => new(name, length, false, (rig, t) =>
    {
        float u = t / length;
        float wind = Hump(u, 0f, 0.3f), cut = Hump(u, 0.3f, 0.55f, 0.95f);
        var euler = grip + swingFrom * wind + swingTo * cut;
        PoseArm(rig, reach * cut + new Vector3(0, 0.02f * wind, -0.03f * wind), euler);
    });

    static AnimationClip Between(string name, float length, Vector3 from, Vector3 to, float dip) => new(name, length, false, (rig, t) =>
    {
        float s = WeaponClips.Ease(t / length);
        PoseArm(rig, new Vector3(0, -dip * MathF.Sin(MathF.PI * s), 0), Vector3.Lerp(from, to, s));
    });

    static AnimationClip Raise(string name, float length, Vector3 grip, bool up) => new(name, length, false, (rig, t) =>
    {
        float s = WeaponClips.Ease(t / length);
        float down = up ? 1 - s : s;
        PoseArm(rig, new Vector3(0, -0.25f * down, -0.04f * down), grip + new Vector3(40f * down, 0, -15f * down));
    });

    public static readonly AnimationClip ReadyA = Raise("readytoA", 0.4f, Vector3.Zero, true);
    public static readonly AnimationClip ReadyB = Raise("readytoB", 0.4f, GripB, true);
    public static readonly AnimationClip HideA = Raise("hideA", 0.25f, Vector3.Zero, false);
    public static readonly AnimationClip HideB = Raise("hideB", 0.25f, GripB, false);
    public static readonly AnimationClip SwitchB = Between("switchB", 0.35f, Vector3.Zero, GripB, 0.05f);
    public static readonly AnimationClip SwitchA = Between("switchA", 0.35f, GripB, Vector3.Zero, 0.05f);
    public static readonly AnimationClip[] SlashesA =
    [
        Slash("slashA1", 0.5f, Vector3.Zero, new Vector3(-10, 30, -40), new Vector3(15, -75, 60), new Vector3(-0.08f, -0.02f, 0.1f)),
        Slash("slashA2", 0.55f, Vector3.Zero, new Vector3(-35, -10, 10), new Vector3(70, 10, -20), new Vector3(0f, -0.06f, 0.12f)),
    ];
    public static readonly AnimationClip[] SlashesB =
    [
        Slash("slashB1", 0.5f, GripB, new Vector3(-30, 0, 0), new Vector3(40, 0, 0), new Vector3(-0.03f, -0.03f, 0.16f)),
        Slash("slashB2", 0.55f, GripB, new Vector3(-20, 20, 10), new Vector3(30, -50, -10), new Vector3(-0.06f, -0.02f, 0.12f)),
    ];

    /// <summary>The quick melee: the knife swings in from the lower left, cuts across and drops away.</summary>
    public static readonly AnimationClip[] Strikes =
    [
        Slash("strike1", 0.5f, new Vector3(20, 0, 0), new Vector3(-10, 40, -50), new Vector3(10, -90, 70), new Vector3(0.1f, 0.08f, 0.03f)),
        Slash("strike2", 0.5f, new Vector3(90, 0, 0), new Vector3(-40, 0, 0), new Vector3(50, 0, 0), new Vector3(0.07f, 0.07f, 0.06f)),
    ];

    /// <summary>The throw: the hand rises with the grenade, swings over and forward, lets go and drops away.</summary>
    public static readonly AnimationClip ThrowClip = new(throwgrenade.ThrowAnim, 0.75f, false, (rig, t) =>
    {
        float u = t / 0.75f;
        float rise = Hump(u, 0f, 0.35f), swing = Hump(u, 0.35f, 0.6f, 1f);
        PoseArm(rig, new Vector3(0.02f * rise, -0.25f + 0.25f * rise - 0.05f * swing, -0.12f * rise + 0.1f * swing),
            new Vector3(-30f * rise + 80f * swing, 0, -10f * rise));
        var grenade = rig.Bone(Blade);
        if (grenade is not null) grenade.LocalScale = u < ThrowDelay / 0.75f ? Vector3.One : Vector3.Zero;
    });

    // ------------------------------------------------------------------ builders

    /// <summary>The knife: a weapon of the rig like the guns, with no ammunition.</summary>
    public static GameObject BuildKnife(World w, Transform root, FirstPersonWeapons.Links links)
    {
        var (weapon, _) = InHand(w, root, "Weapon Knife", Vector3.Zero, KnifeMesh(), Vector3.Zero, new Vector3(0, -0.005f, -0.045f));
        var anim = weapon.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.Clips.AddRange([ReadyA, ReadyB, HideA, HideB, SwitchA, SwitchB, .. SlashesA, .. SlashesB]);
        var handling = weapon.AddComponent<AudioSource>();
        handling.PlayOnAwake = false;
        var slash = weapon.AddComponent<AudioSource>();
        slash.PlayOnAwake = false;

        var k = weapon.AddComponent<knife>();
        k.normalposition = new Vector3(0.12f, -0.11f, 0.3f); // low on the right, the hand and the blade in view
        k.retractPos = new Vector3(0.13f, -0.45f, 0.32f);
        k.runposition = new Vector3(0.12f, -0.17f, 0.3f);
        k.weaponnormalFOV = FirstPersonWeapons.WeaponFov;
        k.speed = 0.8f;
        k.player = links.Player;
        k.rayfirer = links.FirePoint;
        k.grenadethrower = links.Thrower;
        k.weaponcamera = links.WeaponCamera;
        k.myAudioSource = handling;
        k.fireAudioSource = slash;
        k.fireSounds = WeaponSounds.Slashes;
        k.readySound = WeaponSounds.Switch;
        k.fireAnimsA = SlashesA;
        k.fireAnimsB = SlashesB;
        (k.hideA, k.hideB, k.readytoA, k.readytoB, k.switchA, k.switchB) = (HideA, HideB, ReadyA, ReadyB, SwitchA, SwitchB);
        weapon.Transform.LocalPosition = k.normalposition;
        return weapon;
    }

    /// <summary>A weapon-layer object under the view, switched off, with its "Model" part holding <paramref name="held"/> in a hand.</summary>
    static (GameObject go, GameObject model) InHand(World w, Transform root, string name, Vector3 at, Mesh held, Vector3 heldAt, Vector3 handAt)
    {
        var go = w.CreateObject(name, root);
        go.Layer = GameLayers.Weapon;
        go.SetActive(false);
        go.Transform.LocalPosition = at;
        var model = w.CreateObject(WeaponClips.Model, go.Transform);
        model.Layer = GameLayers.Weapon;
        FirstPersonWeapons.Part(w, model, Blade, heldAt, held);
        FirstPersonWeapons.Part(w, model, Hand, handAt, HandMesh());
        FirstPersonWeapons.Part(w, go, Forearm, handAt + Wrist, ForearmMesh());
        return (go, model);
    }

    /// <summary>The quick melee knife every gun brings out: a knife in a hand low on the left.</summary>
    public static GameObject BuildMelee(World w, Transform root, GameObject firePoint)
    {
        var (melee, _) = InHand(w, root, "MeleeWeapon", new Vector3(-0.07f, -0.13f, 0.42f), KnifeMesh(), Vector3.Zero, new Vector3(0, -0.005f, -0.045f));
        var anim = melee.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.Clips.AddRange(Strikes);
        anim.Clip = Strikes[0]; // its length is how long a gun keeps the knife out
        var audio = melee.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var m = melee.AddComponent<meleeWeapon>();
        m.attackSound = WeaponSounds.Swing;
        m.myAudioSource = audio;
        m.attackAnims = Strikes;
        m.rayfirer = firePoint;
        m.firedelay = 0.2f;
        return melee;
    }

    /// <summary>The throwing hand with its grenade, low on the left; it launches from where it stands.</summary>
    public static GameObject BuildThrower(World w, Transform root, GameObject grenade)
    {
        var (thrower, _) = InHand(w, root, "GrenadeThrower", new Vector3(-0.1f, -0.06f, 0.55f), Grenades.GrenadeMesh(), new Vector3(0, 0.02f, 0.01f), new Vector3(0, -0.03f, -0.02f));
        var anim = thrower.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.Clips.Add(ThrowClip);
        anim.Clip = ThrowClip;
        var audio = thrower.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var t = thrower.AddComponent<throwgrenade>();
        t.projectile = grenade;
        t.throwforce = Grenades.ThrowForce;
        t.ejectdelay = ThrowDelay;
        t.throwSound = WeaponSounds.Throw;
        t.myAudioSource = audio;
        return thrower;
    }

    static float Hump(float u, float start, float top, float end = -1)
    {
        if (u <= start) return 0f;
        if (u < top) return WeaponClips.Ease((u - start) / (top - start));
        if (end < 0) return 1f;
        return u >= end ? 0f : 1f - WeaponClips.Ease((u - top) / (end - top));
    }

}
