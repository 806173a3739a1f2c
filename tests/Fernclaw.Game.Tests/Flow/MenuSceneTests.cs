using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Flow;

public class MenuSceneTests
{
    [Fact]
    public void The_menu_scene_wires_every_panel_and_reloading_it_keeps_one_shell()
    {
        var g = MenuFlowTests.Game();
        MenuFlowTests.UntilScene(g, "MainMenu");
        var ui = UIManager.Instance!;
        foreach (var f in typeof(UIManager).GetFields().Where(f => f.FieldType == typeof(GameObject) && f.Name != nameof(UIManager.GoToPlayStorePanel)))
            Assert.True(f.GetValue(ui) is not null, $"UIManager.{f.Name} is not set");
        var shop = GunSelection.Instance!;
        Assert.Equal(shop.GunsProps.Count, shop.GunsModels.Length);
        Assert.Equal(shop.GunsProps.Count, shop.BtnImag.Length);
        Assert.All(shop.BtnImag, Assert.NotNull);
        Assert.Equal(50, LevelSelection.Instance!.LevelButtons.Length);
        var assets = g.World.Services.Get<ICatalogueAssets>()!;
        Assert.All(LevelSelection.Instance._LevelProps, p => Assert.NotNull(assets.EnemyTemplate(p)));

        for (int i = 0; i < 3; i++)
        {
            ui.NextLevel();
            g.Frames(2, 1f / 30);
            MenuFlowTests.UntilScene(g, "MainMenu");
            g.Seconds(1.6f, 1f / 30);
        }
        Assert.True(ui.StageSelectionPanel!.ActiveSelf);
        Assert.Same(ui, UIManager.Instance);
        Assert.Single(g.World.FindObjectsOfType<UIManager>(true));
        Assert.Single(g.World.FindObjectsOfType<GunSelection>(true));
        Assert.Single(g.World.FindObjectsOfType<currency>(true));
        Assert.Single(g.World.FindObjectsOfType<FadeManager>(true));
        Assert.Single(g.World.FindObjectsOfType<GoogleAdMobController>(true));
        Assert.Single(g.World.FindObjectsOfType<Fernclaw.Services.Ads.AdOverlay>(true));
        Assert.Equal(1, g.World.Objects.Count(o => o.Name == "ShopStage"));
    }
}
