/*
 * Checks the MainMenu scene and the field guide in it, using the real content that
 * MenuFlowTests.Game registers. The first test looks for unset references and for duplicate shell
 * objects after reloads. The guide tests find the FieldGuide, open its panel with ShowPopUp and
 * step frames so that its camera and models update before they are inspected.
 */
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
        // Reflection picks up the public GameObject fields of UIManager, so a newly added panel is
        // checked without touching this test. GoToPlayStorePanel is the one field allowed to stay
        // null.
        foreach (var f in typeof(UIManager).GetFields().Where(f => f.FieldType == typeof(GameObject) && f.Name != nameof(UIManager.GoToPlayStorePanel)))
            Assert.True(f.GetValue(ui) is not null, $"UIManager.{f.Name} is not set");
        var shop = GunSelection.Instance!;
        Assert.Equal(shop.GunsProps.Count, shop.GunsModels.Length);
        Assert.Equal(shop.GunsProps.Count, shop.BtnImag.Length);
        Assert.All(shop.BtnImag, Assert.NotNull);
        Assert.Equal(50, LevelSelection.Instance!.LevelButtons.Length);
        var assets = g.World.Services.Get<ICatalogueAssets>()!;
        // Resolves the enemy of each stage record now, so a species without a template fails here
        // and not when its hunt starts.
        Assert.All(LevelSelection.Instance._LevelProps, p => Assert.NotNull(assets.EnemyTemplate(p)));

        // Each NextLevel reloads the menu. MainMenu is already the active name at that moment, so
        // without the two frames UntilScene could return before the load had begun.
        for (int i = 0; i < 3; i++)
        {
            ui.NextLevel();
            g.Frames(2, 1f / 30);
            MenuFlowTests.UntilScene(g, "MainMenu");
            g.Seconds(1.6f, 1f / 30);
        }
        Assert.True(ui.StageSelectionPanel!.ActiveSelf);
        Assert.Same(ui, UIManager.Instance);
        // Passing true takes in inactive objects, so a hidden second copy left by a reload is
        // counted too.
        Assert.Single(g.World.FindObjectsOfType<UIManager>(true));
        Assert.Single(g.World.FindObjectsOfType<GunSelection>(true));
        Assert.Single(g.World.FindObjectsOfType<currency>(true));
        Assert.Single(g.World.FindObjectsOfType<FadeManager>(true));
        Assert.Single(g.World.FindObjectsOfType<GoogleAdMobController>(true));
        Assert.Single(g.World.FindObjectsOfType<Fernclaw.Services.Ads.AdOverlay>(true));
        Assert.Equal(1, g.World.Objects.Count(o => o.Name == "ShopStage"));
    }
}

public class FieldGuidePageTests
{
    [Fact]
    public void A_page_is_a_silhouette_until_the_first_kill_then_opens_with_its_zones_skins_and_record()
    {
        var g = MenuFlowTests.Game();
        MenuFlowTests.UntilScene(g, "MainMenu");
        var guide = g.World.FindObjectsOfType<FieldGuide>(true).Single();
        var panel = guide.GetComponentInParent<CanvasGroup>()!.GameObject;
        Assert.False(panel.ActiveSelf);
        Assert.False(guide.ViewCamera!.Enabled);

        UIManager.Instance!.ShowPopUp(panel);
        guide.ShowPage((int)EnemyName.Triceratops);
        g.Frames(2);
        Assert.True(guide.ViewCamera.Enabled);
        Assert.False(guide.Opened);
        Assert.False(guide.RecordBox!.ActiveSelf);
        Assert.False(guide.SkinsBox!.ActiveSelf);
        Assert.All(guide.Badges, b => Assert.False(b!.GameObject.ActiveSelf));
        var model = g.World.Objects.Single(o => o.Name == "Triceratops guide model");
        Assert.True(model.ActiveInHierarchy);
        // Collected once and read again after the kill: the guide has to restyle these same
        // material instances, and swapping in new ones would fail the later checks.
        var materials = model.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material!).Distinct().ToList();
        Assert.All(materials, m => Assert.True(m.MainTexture is null && m.Unlit && m.Color == guide.SilhouetteColor));

        // One kill at 87.4 m is what the page must show below, as a count of 1 and a best distance
        // rounded to "87 m".
        FieldGuideRecords.Of(g.World).RecordHit(EnemyName.Triceratops, 0, killed: true, distance: 87.4f);
        Preferences.ColourBlindMarkers.Write(g.Settings, true);
        // Showing the current page again makes it pick up the new record and the marker
        // preference, both written while it was open.
        guide.ShowPage(guide.Page);
        // Skins count from 0, so skin 2 is the third, whose texture name ends in " C".
        guide.ShowSkin(2);
        g.Frames(2);
        Assert.True(guide.Opened);
        Assert.True(guide.RecordBox.ActiveSelf && guide.SkinsBox.ActiveSelf && guide.ZonesBox!.ActiveSelf);
        Assert.Contains("1", guide.KillsText!.Value);
        Assert.Contains("87 m", guide.BestText!.Value);
        Assert.Contains("+30", guide.ZoneLines[0]!.Value);
        Assert.Equal(HitZoneStyle.Shape(0), guide.ZoneShapes[0]!.Value);
        Assert.Contains(guide.Badges, b => b!.GameObject.ActiveSelf);
        Assert.All(materials, m => Assert.False(m.Unlit));
        Assert.Contains(materials, m => m.MainTexture is not null && m.MainTexture.Name.EndsWith(" C", StringComparison.Ordinal));

        // The next species has no kill on record, so its page is closed again and the earlier
        // model is hidden.
        guide.Next();
        Assert.Equal(EnemyName.Tyrannosaurus_Rex, guide.Species);
        Assert.False(guide.Opened);
        Assert.False(model.ActiveInHierarchy);
        panel.SetActive(false);
        Assert.False(guide.ViewCamera.Enabled);
    }

    [Fact]
    public void Every_species_stays_inside_the_picture_as_it_turns()
    {
        // The tall ones (Gastornis, Brachiosaurus) were scaled by their length alone and lost
        // their heads over the picture's top edge.
        var g = MenuFlowTests.Game();
        MenuFlowTests.UntilScene(g, "MainMenu");
        var guide = g.World.FindObjectsOfType<FieldGuide>(true).Single();
        UIManager.Instance!.ShowPopUp(guide.GetComponentInParent<CanvasGroup>()!.GameObject);
        var cam = guide.ViewCamera!;
        var outside = new List<string>();
        for (int page = 0; page < FieldGuide.PageCount; page++)
        {
            guide.ShowPage(page);
            g.Frames(1);
            // Models of pages shown before may still exist while inactive, so the search asks for
            // the active one.
            var model = g.World.Objects.Single(o => o.Name == $"{guide.Species} guide model" && o.ActiveInHierarchy);
            var parts = model.GetComponentsInChildren<MeshRenderer>();
            float worst = 0;
            for (int step = 0; step < 12; step++) // a whole turn, 30° at a time
            {
                // The frame time is chosen to give the angle: at 20 degrees per second, 30 / 20 =
                // 1.5 s turns the model by 30°.
                g.Frames(1, 30f / guide.degreesPerSecond);
                foreach (var r in parts)
                    foreach (var v in r.Mesh!.Positions)
                    {
                        var p = cam.WorldToViewportPoint(r.Transform.TransformPoint(v));
                        // Viewport coordinates run from 0 to 1 inside the picture, where all four
                        // terms are zero or less and worst stays 0. A vertex at X 1.04 gives 0.04,
                        // and one at Y -0.02 gives 0.02. The largest overshoot over the turn is
                        // reported.
                        worst = MathF.Max(worst, MathF.Max(MathF.Max(-p.X, p.X - 1), MathF.Max(-p.Y, p.Y - 1)));
                    }
            }
            if (worst > 0) outside.Add($"{guide.Species} by {worst:0.00} of the picture");
        }
        Assert.True(outside.Count == 0, "out of the picture: " + string.Join(", ", outside));
    }
}
