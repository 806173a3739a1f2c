/*
 * Holds the measurements, features, speeds and colours from which a species is made. Find turns a
 * species name into its SpeciesShape; SpeciesModel then reads the sizes and features, SpeciesSkins
 * the colours, and SpeciesTemplates the speeds and the choice between a ground animal and a flyer.
 * The feature flags mostly add shapes to the model, but Wings and Feathers also change which
 * components and materials an animal gets. The table is shared by all its readers, so treat its
 * entries as fixed.
 */
using Fernclaw.Engine;

namespace Fernclaw.Content.Species;

/// <summary>Distinguishing features of a species' silhouette.</summary>
[Flags]
public enum Features
{
    /// <summary>
    /// Each flag below has its own bit so that a species can combine them: Beak | Feathers is 512 +
    /// 1024 = 1536. A new feature takes the next free bit, 1 &lt;&lt; 15.
    /// </summary>
    None = 0,
    Frill = 1 << 0,
    ThreeHorns = 1 << 1,
    BackPlates = 1 << 2,
    Sail = 1 << 3,
    TubeCrest = 1 << 4,
    TwinCrest = 1 << 5,
    TailClub = 1 << 6,
    TailSpikes = 1 << 7,
    SideSpikes = 1 << 8,
    Beak = 1 << 9,
    /// <summary>
    /// Adds a second material for neck, tail and arms; body, head and legs keep the skin.
    /// </summary>
    Feathers = 1 << 10,
    /// <summary>
    /// Makes the species a flyer, with its own template, brain and animation controller, not just a
    /// wider model.
    /// </summary>
    Wings = 1 << 11,
    BackCrest = 1 << 12,
    /// <summary>
    /// Puts a raised claw on each foot and also brings teeth along the jaw.
    /// </summary>
    SickleClaw = 1 << 13,
    BigJaw = 1 << 14,
}

/// <summary>
/// The body plan of one species, in world units for an adult: the model, the rig, the hit
/// zones and the speeds are all made from it. Front is +Z, up is +Y, the feet stand at y = 0.
/// </summary>
public sealed record SpeciesShape(
    string Name,
    bool Biped,
    float BodyLength, float BodyHeight, float BodyWidth, float HipHeight,
    float NeckLength, float NeckPitch, float NeckRadius,
    float HeadLength, float HeadHeight, float HeadWidth,
    float TailLength, float TailRadius, float TailPitch,
    float LegRadius, float FrontHipHeight, float ArmLength,
    Features Features,
    float WalkSpeed, float RunSpeed,
    Color SkinA, Color SkinB, Color SkinC, Color Belly)
{
    /// <summary>
    /// True when at least one of the given flags is set, not only when all are: asking for Beak |
    /// Feathers succeeds on a species with just a beak. Asking for None gives false.
    /// </summary>
    public bool Has(Features f) => (Features & f) != 0;

    /// <summary>
    /// Derived from the flag, so it can't disagree with the wings on the model.
    /// </summary>
    public bool Flyer => Has(Features.Wings);

    /// <summary>Height of the top of the head above the ground, roughly; where the health bar floats.</summary>
    public float TopHeight => HipHeight + BodyHeight * 0.5f + MathF.Sin(NeckPitch * MathF.PI / 180f) * NeckLength + HeadHeight;
}

/// <summary>The fourteen species, in the order of the stage records' species values.</summary>
public static class SpeciesShapes
{
    /// <summary>
    /// Takes channels of 0 to 255 and scales them to 0 to 1 without clamping: C(122, 110, 82) is
    /// about (0.48, 0.43, 0.32).
    /// </summary>
    static Color C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// The arguments are positional, so two swapped floats still compile. Bipeds leave the front
    /// hip height at 0 and four-legged species the arm length, since the model reads only the one
    /// that applies. The index plus one seeds the skins, so moving an entry changes its mottling
    /// and spots as well as its species value.
    /// </summary>
    public static readonly SpeciesShape[] All =
    [
        new("Ankylosaurus", false, 5.5f, 1.6f, 2.6f, 1.2f, 0.5f, 5f, 0.45f, 0.9f, 0.6f, 0.8f, 3.6f, 0.45f, -3f, 0.28f, 1.1f, 0f,
            Features.SideSpikes | Features.TailClub, 2.5f, 5f, C(122, 110, 82), C(88, 92, 70), C(150, 96, 64), C(196, 184, 150)),
        new("Brachiosaurus", false, 7.5f, 3.4f, 3.0f, 4.2f, 9.0f, 62f, 0.6f, 1.3f, 0.8f, 0.75f, 6.0f, 0.7f, -6f, 0.55f, 5.2f, 0f,
            Features.None, 2.5f, 4.5f, C(120, 132, 120), C(150, 132, 96), C(96, 110, 140), C(200, 198, 180)),
        new("Compsognathus", true, 0.45f, 0.28f, 0.22f, 0.35f, 0.3f, 35f, 0.06f, 0.18f, 0.11f, 0.1f, 0.6f, 0.06f, 4f, 0.035f, 0f, 0.12f,
            Features.None, 3.5f, 8f, C(120, 150, 70), C(170, 140, 70), C(90, 110, 130), C(220, 214, 170)),
        new("Dilophosaurus", true, 2.4f, 1.2f, 0.9f, 1.6f, 1.1f, 40f, 0.25f, 0.8f, 0.45f, 0.38f, 2.8f, 0.3f, 2f, 0.18f, 0f, 0.5f,
            Features.TwinCrest, 3.5f, 7.5f, C(168, 150, 80), C(110, 140, 90), C(150, 80, 70), C(226, 214, 170)),
        new("Dimetrodon", false, 2.2f, 0.7f, 0.9f, 0.55f, 0.35f, 8f, 0.22f, 0.7f, 0.4f, 0.35f, 1.8f, 0.2f, -2f, 0.12f, 0.5f, 0f,
            Features.Sail, 2.2f, 5f, C(150, 96, 70), C(110, 110, 80), C(90, 96, 120), C(210, 180, 150)),
        new("Oviraptor", true, 0.9f, 0.65f, 0.5f, 0.85f, 0.6f, 55f, 0.1f, 0.32f, 0.25f, 0.18f, 1.0f, 0.14f, 6f, 0.07f, 0f, 0.35f,
            Features.Beak | Features.Feathers | Features.BackCrest, 3.5f, 8f, C(170, 120, 80), C(80, 110, 150), C(120, 140, 80), C(236, 226, 200)),
        new("Parasaurolophus", true, 3.6f, 1.7f, 1.3f, 2.0f, 1.4f, 45f, 0.35f, 1.0f, 0.5f, 0.45f, 3.8f, 0.45f, -4f, 0.3f, 0f, 0.9f,
            Features.TubeCrest, 3.5f, 7f, C(120, 140, 110), C(170, 120, 80), C(110, 100, 140), C(220, 210, 180)),
        new("Pteranodon", true, 1.2f, 0.6f, 0.5f, 0.6f, 0.5f, 30f, 0.12f, 1.1f, 0.3f, 0.2f, 0.3f, 0.08f, 0f, 0.07f, 0f, 0f,
            Features.Wings | Features.BackCrest | Features.Beak, 0f, 0f, C(180, 170, 150), C(120, 130, 150), C(170, 110, 90), C(236, 230, 214)),
        new("Spinosaurus", true, 5.5f, 2.2f, 1.6f, 3.2f, 1.8f, 30f, 0.5f, 2.0f, 0.7f, 0.55f, 6.0f, 0.6f, 0f, 0.45f, 0f, 1.2f,
            Features.Sail, 3.5f, 7f, C(110, 100, 90), C(150, 120, 80), C(90, 110, 110), C(200, 190, 170)),
        new("Stegosaurus", false, 4.8f, 2.0f, 2.0f, 1.9f, 0.9f, -10f, 0.4f, 0.8f, 0.45f, 0.4f, 4.2f, 0.5f, 4f, 0.35f, 1.2f, 0f,
            Features.BackPlates | Features.TailSpikes, 2.5f, 5.5f, C(130, 130, 90), C(150, 100, 70), C(100, 120, 100), C(210, 200, 160)),
        new("Triceratops", false, 4.8f, 2.2f, 2.4f, 1.7f, 0.5f, 10f, 0.6f, 1.6f, 1.0f, 1.0f, 2.8f, 0.5f, -4f, 0.42f, 1.5f, 0f,
            Features.Frill | Features.ThreeHorns, 3f, 6.5f, C(130, 120, 100), C(90, 110, 90), C(150, 110, 80), C(200, 190, 160)),
        new("Tyrannosaurus_Rex", true, 4.8f, 2.4f, 1.8f, 3.2f, 1.0f, 35f, 0.7f, 2.3f, 1.3f, 1.0f, 5.5f, 0.7f, 3f, 0.5f, 0f, 0.6f,
            Features.BigJaw, 3.5f, 7.5f, C(100, 92, 70), C(120, 100, 80), C(80, 90, 70), C(190, 180, 150)),
        new("Velociraptor", true, 0.9f, 0.5f, 0.35f, 0.75f, 0.55f, 45f, 0.08f, 0.4f, 0.18f, 0.14f, 1.2f, 0.1f, 8f, 0.06f, 0f, 0.4f,
            Features.Feathers | Features.SickleClaw, 4f, 9f, C(150, 110, 70), C(90, 90, 100), C(130, 80, 60), C(226, 214, 190)),
        new("Gastornis", true, 1.1f, 1.0f, 0.9f, 0.9f, 0.55f, 60f, 0.16f, 0.55f, 0.45f, 0.25f, 0.3f, 0.25f, 30f, 0.12f, 0f, 0.2f,
            Features.Beak | Features.Feathers, 3f, 6.5f, C(90, 80, 70), C(130, 110, 80), C(70, 80, 90), C(180, 170, 150)),
    ];

    /// <summary>
    /// The match is exact, including case and the underscore in Tyrannosaurus_Rex. An unknown name
    /// gives null, which callers must handle; SpeciesTemplates passes it on as a null template.
    /// </summary>
    public static SpeciesShape? Find(string name)
    {
        // With two entries of the same name the first would win, so names must stay unique; the
        // template and asset caches are keyed by them too.
        foreach (var s in All) if (s.Name == name) return s;
        return null;
    }
}
