/*
 * Checks what a decided hunt does to the stored balance, the player's progress and the result
 * panel. Fixture wires the wallet, stage holder, shop, hunt and panel by hand in a fresh world. A
 * test then sets stored progress and shot counts, in most cases calls RefreshResult, and steps the
 * clock. Two balances are compared throughout: the stored one, which is paid when the result is
 * decided, and the wallet's labels, which catch up later. The chosen stage is shared through
 * LevelSelection.CurrentLevel, so it must be set before the result is refreshed.
 */
using Fernclaw.Content;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Game;

public class GameResultTests
{
    sealed class Fixture
    {
        /// <summary>
        /// Kept in reach so that a test can look at the commits themselves, not only at the values
        /// read back.
        /// </summary>
        public readonly MemorySettingsBackend Disk = new();
        public readonly GameWorld G;
        public readonly GameResult Result;
        public readonly GameManager Hunt;
        public readonly currency Wallet;
        public readonly LevelSelection Holder;
        public readonly GunSelection Shop;
        public readonly GameObject Next, ChangeWeapon;

        /// <summary>
        /// The stage is a zero-based index into Catalogues.Stages, so 2 means the third stage.
        /// </summary>
        public Fixture(int stage = 0)
        {
            G = new GameWorld(settings: new StoredSettings(Disk));
            var w = G.World;
            var wallet = w.CreateObject("wallet");
            Wallet = wallet.AddComponent<currency>();
            Wallet.CoinsText = w.CreateObject("coins", wallet.Transform).AddComponent<Text>();
            Wallet.GoldText = w.CreateObject("gold", wallet.Transform).AddComponent<Text>();
            Wallet.CoinsText.Value = Wallet.GoldText.Value = "0"; // the labels came after the wallet's start
            Holder = w.CreateObject("holder").AddComponent<LevelSelection>();
            Holder._LevelProps = [.. Catalogues.Stages];
            Shop = w.CreateObject("shop").AddComponent<GunSelection>();
            Shop.GunsProps = [.. Catalogues.Guns];
            Hunt = w.CreateObject("hunt").AddComponent<GameManager>();
            var panel = w.CreateObject("result");
            Result = panel.AddComponent<GameResult>();
            Result.missionText = panel.AddComponent<Text>();
            Next = w.CreateObject("next", panel.Transform);
            Next.AddComponent<Button>();
            ChangeWeapon = w.CreateObject("change", panel.Transform);
            Result.NextBtn = Next;
            Result.ChangeWeaponBtn = ChangeWeapon;
            var up = w.CreateObject("levelup", panel.Transform);
            Result.LevelUpPanel = up.AddComponent<CanvasGroup>();
            Result.LevelUpGunText = w.CreateObject("gun", up.Transform).AddComponent<Text>();
            // The pop-up starts switched off, so finding it active later proves that a level-up
            // opened it.
            up.SetActive(false);
            Result.HeadShotText = w.CreateObject("head", panel.Transform).AddComponent<Text>();
            Result.NeckShotText = w.CreateObject("neck", panel.Transform).AddComponent<Text>();
            Result.TotalCoinsText = w.CreateObject("total", panel.Transform).AddComponent<Text>();
            Result.HuntresultText = w.CreateObject("title", panel.Transform).AddComponent<Text>();
            // A frame runs once all is wired. The stage is picked last because the holder copies
            // it from _LevelProps, which must be filled by then.
            G.Frames(1);
            Holder.UpDateLevelDetails(stage);
        }

        /// <summary>
        /// Writes the counters a played hunt would leave behind; call it before RefreshResult,
        /// which turns them into text and coins. The outcome does not come from these numbers: the
        /// test passes it to RefreshResult.
        /// </summary>
        public void Hunted(int killed, int head, int neck)
        {
            Hunt.EnemyKilled = killed;
            Hunt.HeadShot = head;
            Hunt.NeckShot = neck;
        }

        /// <summary>
        /// The stored balance, 0 while the key is absent. It runs ahead of Shown until the count-up
        /// has finished.
        /// </summary>
        public int Coins => G.Settings.GetInt("coins");

        /// <summary>The wallet's coin and gold labels.</summary>
        public string Shown => Wallet.CoinsText!.Value + " coins, " + Wallet.GoldText!.Value + " gold";
    }

    /// <summary>
    /// With nothing stored, LEVELUNLOCKED is 0 and equals the stage index 0, so this counts as a
    /// first win. The shots add 2 x 10 + 1 x 5 = 25 coins to the stage's reward.
    /// </summary>
    [Fact]
    public void First_win_shows_the_shot_lines_stores_the_payout_at_once_and_counts_it_up_two_and_a_half_seconds_later()
    {
        var f = new Fixture();
        int reward = Catalogues.Stages[0].LevelReward_coins;
        f.Hunted(1, 2, 1);
        f.Result.RefreshResult(true);
        Assert.Equal("<color=white>HEAD SHOTS</color>            <b>2X10=20</b>", f.Result.HeadShotText!.Value);
        Assert.Equal("<color=white>NECK SHOTS</color>            <b>1X5=5</b>", f.Result.NeckShotText!.Value);
        Assert.Equal($"Kill <color=red>1</color> Parasaurolophus<b>(1/1)</b>", f.Result.missionText!.Value);
        Assert.Equal("HUNT COMPLETED", f.Result.HuntresultText!.Value);
        Assert.Equal(new Color(0, 1, 0, 1), f.Result.HuntresultText.Color);
        Assert.Equal(reward + 25, f.Result.TotalCoins);
        Assert.Equal(1, f.G.Settings.GetInt("LEVELUNLOCKED"));
        Assert.Equal(1f, f.G.Settings.GetFloat("LevelProgress"));
        // A win hides the weapon change and enables the next button; the failed hunt below expects
        // the reverse.
        Assert.False(f.ChangeWeapon.ActiveSelf);
        Assert.True(f.Next.GetComponent<Button>()!.Interactable);

        // Paid with the progress, in one commit, the moment the hunt is won.
        Assert.Equal(reward + 25, f.Coins);
        Assert.Equal(reward + 25, f.Wallet.coins);

        // Stops just short of the 2.5 s mark, where the labels must still show the old balance
        // although the coins are already stored.
        f.G.Seconds(2.45f);
        Assert.Equal("0 coins, 0 gold", f.Shown);
        f.G.Seconds(0.1f + 1.3f); // the count-up takes 1.2 s
        Assert.Equal($"{reward + 25} coins, 0 gold", f.Shown);
    }

    [Fact]
    public void Winning_a_stage_again_pays_again_and_leaves_progress_alone()
    {
        var f = new Fixture();
        // Four unlocked stages put stage 0 behind the player, so this win is a repeat: the reward
        // is paid, but neither the unlock count nor the progress may move.
        f.G.Settings.SetInt("LEVELUNLOCKED", 4);
        f.G.Settings.SetFloat("LevelProgress", 1);
        f.Hunted(1, 0, 0);
        f.Result.RefreshResult(true);
        // Runs past the start of the count-up. If that paid as well, the balance would be twice
        // the reward.
        f.G.Seconds(3);
        Assert.Equal(4, f.G.Settings.GetInt("LEVELUNLOCKED"));
        Assert.Equal(1f, f.G.Settings.GetFloat("LevelProgress"));
        Assert.Equal(Catalogues.Stages[0].LevelReward_coins, f.Coins);
    }

    [Fact]
    public void A_failed_hunt_without_zone_hits_pays_nothing_and_offers_a_weapon_change()
    {
        var f = new Fixture();
        f.Hunted(0, 0, 0);
        f.Result.RefreshResult(false);
        Assert.Equal("HUNT FAILED", f.Result.HuntresultText!.Value);
        Assert.Equal(0, f.Result.TotalCoins);
        Assert.True(f.ChangeWeapon.ActiveSelf);
        Assert.False(f.Next.GetComponent<Button>()!.Interactable);
        // Long enough for a delayed payment to arrive, so a balance of 0 means that none was made.
        f.G.Seconds(4);
        Assert.Equal(0, f.Coins);
        Assert.Equal(0, f.G.Settings.GetInt("LEVELUNLOCKED"));
    }

    [Fact]
    public void A_failed_hunt_still_pays_its_head_and_neck_shots()
    {
        var f = new Fixture();
        // One head shot and two neck shots give 1 x 10 + 2 x 5 = 20 coins; the stage's reward is
        // left out because the hunt failed.
        f.Hunted(0, 1, 2);
        f.Result.RefreshResult(false);
        f.G.Seconds(2.6f);
        Assert.Equal(20, f.Coins);
    }

    /// <summary>
    /// Stage index 2 with two stages unlocked is a first win that raises the count to 3, a multiple
    /// of 3, which brings the level-up. LevelNo goes from 0 to 1 and LevelProgress starts again at
    /// 1, not 0.
    /// </summary>
    [Fact]
    public void The_third_first_win_levels_up_grants_gun_one_and_shows_the_bonus_at_two_and_a_half_and_the_hunt_at_seven_seconds()
    {
        var f = new Fixture(stage: 2);
        f.G.Settings.SetInt("LEVELUNLOCKED", 2);
        f.G.Settings.SetFloat("LevelProgress", 2);
        int reward = Catalogues.Stages[2].LevelReward_coins;
        f.Hunted(1, 0, 0);
        // Writes reach the disk in the background. The setup's own must be drained before the
        // commits are counted, or they would be taken for part of the payout.
        Assert.True(f.G.Settings.WaitForWrites(TimeSpan.FromSeconds(10)));
        int commits = f.Disk.Commits.Count;
        f.Result.RefreshResult(true);
        // The whole payout is one commit, made when the hunt is decided.
        Assert.True(f.G.Settings.WaitForWrites(TimeSpan.FromSeconds(10)));
        // Single fails on a second commit as well as on none, and the comparison also fixes the
        // order of the keys within the commit.
        Assert.Equal(["LEVELUNLOCKED", "LevelNo", "coins", "golds", "UNLOCK1", "SELECTEDGUN", "LevelProgress"],
            Assert.Single(f.Disk.Commits.Skip(commits)));
        Assert.Equal(1, f.G.Settings.GetInt("LevelNo"));
        Assert.Equal(1f, f.G.Settings.GetFloat("LevelProgress"));
        Assert.Equal(1, f.G.Settings.GetInt("UNLOCK1"));
        Assert.Equal(1, f.G.Settings.GetInt("SELECTEDGUN"));
        Assert.Equal(1, f.Shop.GunIndex);
        // A level-up pays 30 coins times the new level, here 30 x 1; the test after the fiftieth
        // stage has 30 x 16.
        Assert.Equal(30, f.Result.LevelUpcoins);
        Assert.Equal(3, f.Result.LevelUpgolds);
        Assert.True(f.Result.LevelUpPanel!.GameObject.ActiveSelf);
        Assert.Equal(30 + reward, f.Coins);
        Assert.Equal(3, f.G.Settings.GetInt("golds"));

        // The stored balance already holds both parts, but the labels take them in two steps: the
        // level-up's 30 coins and 3 gold from 2.5 s, the hunt's reward from 7 s.
        f.G.Seconds(2.45f);
        Assert.Equal("0 coins, 0 gold", f.Shown);
        f.G.Seconds(0.1f + 1.3f);
        Assert.Equal("30 coins, 3 gold", f.Shown);
        // 2.45 + 1.4 + 3.1 = 6.95 s, so the labels are read just before the second count-up
        // begins.
        f.G.Seconds(3.1f); // 7 s after the result
        Assert.Equal("30 coins, 3 gold", f.Shown);
        f.G.Seconds(0.1f + 1.3f);
        Assert.Equal($"{30 + reward} coins, 3 gold", f.Shown);
    }

    [Fact]
    public void Leaving_the_result_before_its_count_up_shows_the_paid_balance()
    {
        var f = new Fixture();
        f.Hunted(1, 0, 0);
        f.Result.RefreshResult(true);
        f.G.Seconds(0.5f);
        // Switching the panel off at 0.5 s ends the wait for the count-up. The labels are read at
        // 2.0 s, before the 2.5 s mark, so leaving must itself have brought them up to date.
        f.Result.GameObject.SetActive(false);
        f.G.Seconds(1.5f);
        Assert.Equal($"{Catalogues.Stages[0].LevelReward_coins} coins, 0 gold", f.Shown);
    }

    [Fact]
    public void The_level_up_pop_up_names_the_gun_and_closes_when_the_result_is_left_while_it_shows()
    {
        var f = new Fixture(stage: 2);
        f.G.Settings.SetInt("LEVELUNLOCKED", 2);
        f.Hunted(1, 0, 0);
        f.Result.RefreshResult(true);
        f.G.Seconds(2.5f);
        var popUp = f.Result.LevelUpPanel!;
        Assert.True(popUp.GameObject.ActiveInHierarchy && popUp.Alpha > 0.99f, "the pop-up is up");
        Assert.Equal($"<b>{Catalogues.Guns[1].Gunname}</b> is yours and equipped.", f.Result.LevelUpGunText!.Value);

        f.Result.GameObject.SetActive(false); // RESTART or MENU while it shows
        f.G.Seconds(5f);
        f.Result.GameObject.SetActive(true);
        // The first win raised LEVELUNLOCKED to 3, past stage index 2, so this result has no
        // pop-up of its own and one that is seen must be left over.
        f.Result.RefreshResult(true); // the same stage again: no level-up
        f.G.Seconds(3f);
        // A pop-up covers the result only when it is both active and not fully transparent, so
        // either way of hiding it passes.
        Assert.False(popUp.GameObject.ActiveInHierarchy && popUp.Alpha > 0, "the old pop-up covers the next result");
    }

    [Fact]
    public void A_level_up_after_the_fiftieth_stage_pays_but_grants_no_gun()
    {
        var f = new Fixture(stage: 49);
        f.G.Settings.SetInt("LEVELUNLOCKED", 49);
        f.G.Settings.SetInt("LevelNo", 15);
        f.Hunted(1, 0, 0);
        // 49 + 1 = 50 is not a multiple of 3; check the rule on the level-up itself.
        f.G.Settings.SetInt("LEVELUNLOCKED", 50);
        // Takes LevelNo from 15 to 16 and pays 16 x 30 = 480 coins, while UNLOCK16 stays at 0, the
        // value of an absent key.
        f.Result.levelUp();
        Assert.Equal(16, f.G.Settings.GetInt("LevelNo"));
        Assert.Equal(0, f.G.Settings.GetInt("UNLOCK16"));
        f.G.Seconds(3);
        Assert.Equal(16 * 30, f.Coins);
    }

    /// <summary>
    /// The level rises on wins 3, 6 and 9, when the unlock count is a multiple of 3, and progress
    /// then restarts at 1. Progress can therefore stand at 3 without a level-up: after win 5 it is
    /// 3 and the level is still 1, and win 6 makes them 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0)]
    [InlineData(2, 2f, 0)]
    [InlineData(3, 1f, 1)]
    [InlineData(4, 2f, 1)]
    [InlineData(5, 3f, 1)]
    [InlineData(6, 1f, 2)]
    [InlineData(9, 1f, 3)]
    public void The_player_level_track_over_first_wins(int wins, float progress, int levelNo)
    {
        var f = new Fixture();
        for (int i = 0; i < wins; i++)
        {
            // Keeps the stage index equal to the number of stages unlocked so far, so each pass is
            // a first win. No time is stepped, so the track rests only on what RefreshResult
            // stores at once.
            LevelSelection.CurrentLevel = i;
            f.Hunted(1, 0, 0);
            f.Result.RefreshResult(true);
        }
        Assert.Equal(wins, f.G.Settings.GetInt("LEVELUNLOCKED"));
        Assert.Equal(progress, f.G.Settings.GetFloat("LevelProgress"));
        Assert.Equal(levelNo, f.G.Settings.GetInt("LevelNo"));
    }
}
