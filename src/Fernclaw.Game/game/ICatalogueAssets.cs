using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The pictures and templates content makes for the catalogue's records in one world (kept in
/// <see cref="World.Services"/>). They are looked up by record, never written into it: the
/// records stay as they were loaded and are shared by every world.
/// </summary>
public interface ICatalogueAssets
{
    /// <summary>The stage card's picture of the stage's species in <paramref name="skin"/>.</summary>
    Sprite? EnemyIcon(LevelProps stage, EnemyColor skin);

    /// <summary>The kept-alive animal template the hunt of <paramref name="stage"/> clones (null when it cannot be built).</summary>
    GameObject? EnemyTemplate(LevelProps stage);

    /// <summary>The shop's picture of <paramref name="gun"/> (null for a gun outside the catalogue).</summary>
    Sprite? GunIcon(GunProperties gun);
}
