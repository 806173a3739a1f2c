using Fernclaw.Content.Scenes;
using Fernclaw.Engine;

namespace Fernclaw.Content;

/// <summary>Registers every scene of the game with a world.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens with.</summary>
    public const string StartScene = "Startup";

    /// <summary>The window's icon: the hunter's emblem, a scope reticle (64 by 64 pixels, transparent corners).</summary>
    public static Texture2D WindowIcon => Ui.Pictures.Crosshair.Texture;

    /// <summary>What the window shows while the game is being made (the start-up scene's first look).</summary>
    public static void Splash(World world) => StartupScene.Splash(world);

    /// <summary>Registers the scenes with <paramref name="world"/>, which keeps <paramref name="options"/> for them.</summary>
    public static void Register(World world, Game.GameOptions? options = null)
    {
        world.Services.Set(options ?? Game.GameOptions.Default);
        Game.StoredRanges.Check(world.Settings, world.Log, Catalogues.Stages.Count);
        CatalogueAssets.Of(world);
        Species.AnimalCalls.Prepare();
        Game.ControlScheme.Install(world, Player.DefaultControls.Bindings, Player.DefaultControls.Actions);
        Player.DefaultControls.NavigateMenus(world);
        world.Scenes.Register(StartScene, StartupScene.Build);
        world.Scenes.Register(Game.SceneNames.MainMenu, MainMenuScene.Build);
        Stages.StageScenes.Register(world);
        world.Scenes.Register(Species.SpeciesGallery.SceneName, Species.SpeciesGallery.Build);
        world.Scenes.Register(Species.CreatureDemo.SceneName, Species.CreatureDemo.Build);
    }
}
