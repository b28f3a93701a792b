/*
 * Checks the home screen and the level select by clicking their buttons and cells as a player
 * would. Tests set the stored level before entering a scene, because locks and restored state
 * depend on it, and step frames until the animated parts or grid cells are there before clicking.
 * The level grid reuses a limited set of cells while scrolling, so its tests look cells up by the
 * level they show at that moment, through LevelCells or the grid's visible holders.
 */
using System.Globalization;
using PadHop.Engine;
using levelGridAdapter;

namespace PadHop.Game.Tests.screens;

public class HomeAndLevelSelectTests
{
    [Fact]
    public void TheHomeScreenBuildsUpInOrderAndPlayLeadsToTheLevelSelect()
    {
        using var f = new GameFlow();
        f.Enter(GameScenes.HomeScene);
        var order = new List<string>();
        // Serves both as the condition to wait for and as the expected order of appearance.
        string[] parts = { "title", "btnPlay", "coinGroup", "btnGift", "btnRate", "btnShop" };
        Assert.True(f.StepUntil(() => parts.All(f.IsShown), 2, () =>
        {
            // Runs after each frame and notes a part the first time it is seen. Parts that appear
            // in the same frame are added in the order of the array.
            foreach (var p in parts) if (f.IsShown(p) && !order.Contains(p)) order.Add(p);
        }));
        Assert.Equal(parts, order);
        f.ClickWhenShown("btnPlay");
        Assert.Equal(GameScenes.LevelSelectScene, f.Scene);
        f.ClickWhenShown("btnBack");
        Assert.Equal(GameScenes.HomeScene, f.Scene);
    }

    [Fact]
    public void HomeButtonsWithoutTheirPopupsYetPlayOutAndStay()
    {
        using var f = new GameFlow();
        int gifts = 0, shops = 0;
        f.Enter(GameScenes.HomeScene);
        // The home scene links its own popups as it is built; count the calls in their place.
        ScreenLinks.OpenGiftPopup = () => gifts++;
        ScreenLinks.OpenShopPopup = () => shops++;
        f.ClickWhenShown("btnGift");
        f.ClickWhenShown("btnShop");
        Assert.Equal((1, 1), (gifts, shops));
        Assert.Equal(GameScenes.HomeScene, f.Scene);
    }

    [Fact]
    public void RateRunsTheInAppReviewAndStoresNothing()
    {
        using var f = new GameFlow();
        int ownReturns = 0;
        // Counts how often the home scene announces that the coming return to the game is its own
        // doing; opening the review must do so once.
        ScreenLinks.MarkNextReturnAsOwn = () => ownReturns++;
        f.Enter(GameScenes.HomeScene);
        var home = EngineObject.FindObjectOfType<HomeNewManager>()!;
        f.ClickWhenShown("btnRate");
        Assert.True(f.StepUntil(() => f.IsShown("btnReviewLater"), 1));
        Assert.Equal(1, ownReturns);
        // The review info is held while the dialog is open and must be null again once the dialog
        // is closed.
        Assert.NotNull(home.playReviewInfo);
        f.Click("btnReviewLater");
        f.Frames(2);
        Assert.False(f.IsShown("btnReviewLater"));
        Assert.Null(home.playReviewInfo);
        Assert.False(Config.GetRated());
        Assert.Equal(GameScenes.HomeScene, f.Scene);
    }

    [Fact]
    public void FifteenTapsOnTheTitleUnlockEveryLevelAndFourteenDoNot()
    {
        using var f = new GameFlow();
        f.StoreLevel(3);
        using var log = Log.Capture();
        f.Enter(GameScenes.HomeScene);
        Assert.True(f.StepUntil(() => f.IsShown("btnShop"), 2));
        // The shop button is the last part to appear; the extra half second lets the entrance
        // animations play on before the title is tapped.
        f.Seconds(0.5f);
        // Each click also steps one frame, so the 14 taps fall in 14 successive frames, and the
        // single tap after the checks is the fifteenth.
        for (int i = 0; i < 14; i++) f.Click("title");
        Assert.Equal(3, Config.GetLevel());
        Assert.False(log.Contains("CHEAT ACTIVATED"));
        f.Click("title");
        Assert.True(log.Contains("CHEAT ACTIVATED"));
        Assert.Equal(80, Config.GetLevel());
        Assert.Equal(80, Config.currUnlockLevel);

        f.ClickWhenShown("btnPlay");
        // The count is tested first because All is true for an empty list. A level above 0 shows
        // that a cell has been bound to its data.
        Assert.True(f.StepUntil(() => LevelCells.InUse().Count > 0 && LevelCells.InUse().All(c => c.level > 0), 2));
        Assert.All(LevelCells.InUse(), c => Assert.NotEqual("lock", LevelCells.Shows(c)));
    }

    [Fact]
    public void TheGridBindsAllEightyLevelsWithTheirLocksWhileScrolling()
    {
        using var f = new GameFlow();
        f.StoreLevel(5);
        f.Enter(GameScenes.LevelSelectScene);
        var grid = EngineObject.FindObjectOfType<LevelGridAdapter>()!;
        Assert.True(f.StepUntil(() => grid.CellCount == 80, 1));
        Assert.Equal(Enumerable.Range(1, 80), grid.Data.Select(m => m.level));

        var seen = new Dictionary<int, string>();
        void Record()
        {
            foreach (var h in grid.VisibleHolders)
            {
                var cell = h.itemLevel.GetComponent<ItemLevel>()!;
                // ItemIndex starts at 0 and levels at 1, so index 4 must show level 5. A reused
                // cell that kept its earlier level fails here.
                Assert.Equal(h.ItemIndex + 1, cell.level);
                // A later visit overwrites the earlier entry, so the final check sees what each
                // level showed last.
                seen[cell.level] = LevelCells.Shows(cell);
                Assert.Equal(cell.level <= 5, cell.btnLevel.Interactable);
            }
        }
        f.Frames(2);
        Record();
        // Steps of four items reach index 76 at the end, so at least four rows' worth of items
        // need not be visible at once; the count of 80 below proves that no level was skipped.
        for (int item = 0; item < 80; item += 4)
        {
            grid.ScrollTo(item);
            f.Frames(1);
            Record();
        }
        // Returns to the top so that the first levels are bound again after the cells have shown
        // locked ones; a lock icon left on would turn up as "lock" for levels 1 to 5.
        grid.ScrollTo(0);
        f.Frames(1);
        Record();

        Assert.Equal(80, seen.Count);
        for (int level = 1; level <= 80; level++)
            Assert.Equal(level <= 5 ? level.ToString(CultureInfo.InvariantCulture) : "lock", seen[level]);
        // Scrolling through all 80 levels must reuse cells: fewer than 40 may have been created in
        // total.
        Assert.True(grid.HoldersCreated < 40, $"{grid.HoldersCreated} cells were built for 80 levels");
    }

    [Fact]
    public void TappingAnUnlockedCellStartsItsLevelOnceAndALockedCellDoesNothing()
    {
        using var f = new GameFlow();
        f.StoreLevel(2);
        // The start report needs a running analytics service, and this flow does not pass through
        // the boot scene that would start it.
        f.StartAnalytics();
        f.Enter(GameScenes.LevelSelectScene);
        Assert.True(f.StepUntil(() => LevelCells.Find(f.Rt, 3) != null, 1));
        f.Seconds(0.5f);
        UiDriver.Click(f.Rt, LevelCells.Find(f.Rt, 3)!.btnLevel.gameObject);
        // The same 0.6 s is enough for the unlocked cell below to load its level, so staying here
        // means a refusal and not a slow start.
        f.Seconds(0.6f);
        Assert.Equal(GameScenes.LevelSelectScene, f.Scene);
        Assert.Equal(0, Config.playCount);

        UiDriver.Click(f.Rt, LevelCells.Find(f.Rt, 2)!.btnLevel.gameObject);
        f.Seconds(0.6f);
        Assert.Equal("2", f.Scene);
        Assert.Equal(2, Config.currLevel);
        Assert.Equal(1, Config.playCount);
        Assert.Equal(new[] { "Lv_2_S" }, f.LevelEvents);
    }
}
