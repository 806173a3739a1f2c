using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Outdoor scene of a stage; the value name is the scene that is loaded for the hunt.</summary>
public enum LevelScene { Desert = 0, Autumn = 1, Forest = 2, Island = 3 }

/// <summary>The fourteen species. The value name is shown to the player as it is, underscore included.</summary>
public enum EnemyName
{
    Ankylosaurus = 0, Brachiosaurus = 1, Compsognathus = 2, Dilophosaurus = 3, Dimetrodon = 4,
    Oviraptor = 5, Parasaurolophus = 6, Pteranodon = 7, Spinosaurus = 8, Stegosaurus = 9,
    Triceratops = 10, Tyrannosaurus_Rex = 11, Velociraptor = 12, Gastornis = 13,
}

/// <summary>Skin variant of the animals.</summary>
public enum EnemyColor { A = 0, B = 1, C = 2 }

/// <summary>How the animals of a stage move.</summary>
public enum EnemyAiType { Standing = 0, Walking = 1, Running = 2, Flying = 3 }

/// <summary>
/// One stage of the catalogue: authored data, fixed once loaded and shared by every world. The
/// holder (<see cref="LevelSelection.Apply"/>) copies it; nothing else reads a record during a
/// hunt. Its pictures and animal template are the world's, found through <see cref="ICatalogueAssets"/>.
/// </summary>
public sealed class LevelProps : Asset
{
    public LevelScene _scene { get; init; }
    public EnemyName _EnemyName { get; init; } = EnemyName.Gastornis;
    public int EnemyCount { get; init; }
    public int EnemyToKill { get; init; }
    public int LevelReward_coins { get; init; }
    /// <summary>Time limit, seconds.</summary>
    public float LevelTime { get; init; }
    public float EnemyHealth { get; init; }
    public bool Night { get; init; }
    public bool Attacker { get; init; }
    public EnemyColor _color { get; init; }
    public EnemyAiType AI { get; init; } = EnemyAiType.Walking;
}
