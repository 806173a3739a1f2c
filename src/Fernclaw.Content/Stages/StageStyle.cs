using Fernclaw.Engine;

namespace Fernclaw.Content.Stages;

/// <summary>
/// One kind of scatter in a stage: which prop (and its coarse stand-in for the middle distance),
/// how many, how big, where it may grow, whether it still shows far out (small plants do not),
/// and whether a shot strikes it (<see cref="Solid"/>; grass, shrubs and bones let shots through).
/// </summary>
internal sealed record Scatter(Func<Mesh> Mesh, Func<Mesh> Low, int Count, float MinScale, float MaxScale, bool InHuntingGround, bool SeenFar = true,
    Solid? Solid = null);

/// <summary>
/// The part of a prop a shot strikes: a box over the prop's whole height, <c>Width</c> of its
/// breadth across (a tree's trunk and the heart of its crown, most of a rock), and the surface
/// tag that picks the mark a shot leaves on it.
/// </summary>
internal sealed record Solid(float Width, string Tag)
{
    public static readonly Solid Trunk = new(0.3f, Fernclaw.Game.GameTags.Wood);
    public static readonly Solid Stem = new(0.45f, Fernclaw.Game.GameTags.Wood);
    public static readonly Solid Rock = new(0.8f, Fernclaw.Game.GameTags.Concrete);
}

/// <summary>What makes each outdoor scene recognisable: its ground, its plants and props, its sky and fog.</summary>
internal sealed record StageStyle(
    string Name,
    int Seed,
    Func<float, float, float> OutsideHeight,
    Func<float, float, float> GroundHeight,
    Color Low, Color High, Color Steep,
    Scatter[] Scatters,
    Color SkyTop, Color SkyHorizon, Color Fog, float FogStart, float FogEnd,
    Color Sun, Color Ambient,
    float WaterLevel = float.NaN)
{
    static Color C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    public static readonly StageStyle Desert = new(
        "Desert", 11,
        (x, z) =>
        {
            float mesa = Noise.SmoothStep(0.52f, 0.58f, Noise.Fbm(x / 140f + 3, z / 140f, 11)) * 34f;
            return mesa + 4f * Noise.Fbm(x / 60f, z / 60f, 12) + Dune(x, z) * 1.5f;
        },
        (x, z) => 2.5f * Noise.Fbm(x / 70f, z / 70f, 13) + Dune(x, z) * 0.8f,
        C(222, 186, 122), C(236, 204, 150), C(176, 104, 66),
        [
            new(() => Props.Cactus.Value, () => Props.CactusLow.Value, 260, 0.7f, 1.3f, true, Solid: Solid.Stem),
            new(() => Props.DryShrub.Value, () => Props.DryShrubLow.Value, 450, 0.6f, 1.4f, true, SeenFar: false),
            new(() => Props.SandRock.Value, () => Props.SandRockLow.Value, 260, 0.8f, 3.5f, true, Solid: Solid.Rock),
            new(() => Props.Bones.Value, () => Props.BonesLow.Value, 24, 0.8f, 1.4f, true, SeenFar: false),
        ],
        C(96, 140, 205), C(240, 205, 160), C(236, 200, 150), 140f, 720f,
        C(255, 236, 200), C(150, 130, 110));

    public static readonly StageStyle Autumn = new(
        "Autumn", 23,
        (x, z) => 22f * Noise.Fbm(x / 130f, z / 130f, 23) + 6f * Noise.Fbm(x / 40f, z / 40f, 24),
        (x, z) => 6f * Noise.Fbm(x / 110f, z / 110f, 25) + 1.5f * Noise.Fbm(x / 30f, z / 30f, 26),
        C(150, 150, 66), C(190, 160, 70), C(120, 100, 70),
        [
            new(() => Props.OrangeTree.Value, () => Props.OrangeTreeLow.Value, 330, 0.8f, 1.5f, true, Solid: Solid.Trunk),
            new(() => Props.RedTree.Value, () => Props.RedTreeLow.Value, 250, 0.8f, 1.5f, true, Solid: Solid.Trunk),
            new(() => Props.YellowTree.Value, () => Props.YellowTreeLow.Value, 160, 0.8f, 1.4f, true, Solid: Solid.Trunk),
            new(() => Props.Log.Value, () => Props.LogLow.Value, 60, 0.8f, 1.3f, true, SeenFar: false, Solid: Solid.Rock with { Tag = Fernclaw.Game.GameTags.Wood }),
            new(() => Props.Grass.Value, () => Props.GrassLow.Value, 700, 0.9f, 1.7f, true, SeenFar: false),
            new(() => Props.GreyRock.Value, () => Props.GreyRockLow.Value, 80, 0.6f, 2.2f, true, Solid: Solid.Rock),
        ],
        C(110, 150, 210), C(255, 214, 150), C(240, 200, 140), 110f, 620f,
        C(255, 220, 170), C(140, 120, 100));

    public static readonly StageStyle Forest = new(
        "Forest", 37,
        (x, z) => 34f * Noise.Fbm(x / 110f, z / 110f, 37) + 5f * Noise.Fbm(x / 30f, z / 30f, 38),
        (x, z) => 3f * Noise.Fbm(x / 80f, z / 80f, 39),
        C(78, 112, 60), C(96, 128, 70), C(96, 90, 76),
        [
            new(() => Props.Conifer.Value, () => Props.ConiferLow.Value, 1100, 0.9f, 1.8f, false, Solid: Solid.Trunk),
            new(() => Props.Conifer.Value, () => Props.ConiferLow.Value, 500, 0.8f, 1.6f, true, Solid: Solid.Trunk),
            new(() => Props.Fern.Value, () => Props.FernLow.Value, 900, 1.8f, 3.4f, true, SeenFar: false),
            new(() => Props.MossRock.Value, () => Props.MossRockLow.Value, 140, 0.6f, 2.5f, true, Solid: Solid.Rock),
            new(() => Props.Log.Value, () => Props.LogLow.Value, 40, 0.8f, 1.3f, true, SeenFar: false, Solid: Solid.Rock with { Tag = Fernclaw.Game.GameTags.Wood }),
        ],
        C(120, 140, 150), C(170, 184, 176), C(140, 156, 146), 70f, 480f,
        C(220, 230, 210), C(110, 125, 115));

    public static readonly StageStyle Island = new(
        "Island", 51,
        (x, z) =>
        {
            float r = MathF.Sqrt(x * x + z * z);
            float land = 1f - Noise.SmoothStep(230f, 290f, r + 30f * Noise.Value(x / 60f, z / 60f, 51));
            float hills = 26f * Noise.Fbm(x / 90f, z / 90f, 52) * Noise.SmoothStep(200f, 120f, r);
            return -7f + land * (8.5f + hills);
        },
        (x, z) =>
        {
            float lagoon = Noise.SmoothStep(40f, 10f, MathF.Sqrt((x + 75) * (x + 75) + (z + 35) * (z + 35))) * 3.4f;
            // the north shore: a beach in front of the hide, shallow sea beyond it
            float shore = Noise.SmoothStep(125f, 175f, z + 25f * Noise.Value(x / 80f, 0.5f, 54)) * 4.2f;
            return 2.4f + 2f * Noise.Fbm(x / 60f, z / 60f, 53) - lagoon - shore;
        },
        C(232, 214, 160), C(110, 170, 80), C(130, 124, 110),
        [
            new(() => Props.Palm.Value, () => Props.PalmLow.Value, 380, 0.8f, 1.4f, true, Solid: Solid.Trunk),
            new(() => Props.GreyRock.Value, () => Props.GreyRockLow.Value, 160, 0.7f, 3f, true, Solid: Solid.Rock),
            new(() => Props.Grass.Value, () => Props.GrassLow.Value, 500, 0.9f, 1.6f, true, SeenFar: false),
        ],
        C(70, 150, 235), C(200, 230, 250), C(205, 230, 245), 160f, 800f,
        C(255, 250, 235), C(150, 160, 170), WaterLevel: 0.6f);

    public static readonly StageStyle[] All = [Desert, Autumn, Forest, Island];

    static float Dune(float x, float z) => MathF.Sin(x / 23f + 2f * MathF.Sin(z / 47f)) * MathF.Sin(z / 31f + x / 90f);
}
