using Fernclaw.Content.Species;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content;

/// <summary>
/// One world's pictures and animal templates for the catalogue's records: species portraits per
/// skin, the kept-alive species templates and the shop's gun pictures, made on first use.
/// </summary>
internal sealed class CatalogueAssets(World world) : ICatalogueAssets
{
    /// <summary>The assets of <paramref name="world"/> (registered with it by <see cref="GameContent.Register"/>, else made now).</summary>
    public static CatalogueAssets Of(World world)
    {
        if (world.Services.Get<ICatalogueAssets>() is CatalogueAssets held) return held;
        var made = new CatalogueAssets(world);
        world.Services.Set<ICatalogueAssets>(made);
        return made;
    }

    public Sprite? EnemyIcon(LevelProps stage, EnemyColor skin) => Portraits.Species(world, stage._EnemyName, skin);

    public GameObject? EnemyTemplate(LevelProps stage) => SpeciesTemplates.Get(world, stage._EnemyName.ToString());

    public Sprite? GunIcon(GunProperties gun)
    {
        var guns = Catalogues.Guns;
        for (int i = 0; i < guns.Count; i++)
            if (ReferenceEquals(guns[i], gun)) return Portraits.Gun(i);
        return null;
    }

    /// <summary>
    /// Makes every stage's portrait (in the skin that stage shows: no screen asks a stage for the
    /// other two), its template and every gun's picture.
    /// </summary>
    public void MakeAll()
    {
        // the pictures are drawn side by side; the templates are the world's, made on this thread
        Portraits.MakeSpecies(world, Catalogues.Stages.Select(p => (p._EnemyName, p._color)));
        Portraits.MakeGuns(Catalogues.Guns.Count);
        foreach (var p in Catalogues.Stages) EnemyTemplate(p);
    }
}
