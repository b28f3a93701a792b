/*
 * Checks that the gift and shop links open the popup of the scene in front, by finishing a level
 * or going home and clicking the buttons found there by name.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests.economy;

public class EconomySceneTests
{
    [Fact]
    public void TheResultPopupsOpenTheirScenesGiftAndShopAndTheLinksFollowTheScene()
    {
        using var e = new EconomyFlow();
        e.F.StoreLevel(9);
        e.F.EnterLevel(9);
        // Inactive objects are searched because the level's shop has not been opened yet. The
        // reference is kept so that the home shop can be told from it after the scene change.
        var levelShop = EngineObject.FindObjectOfType<ShopNewPopup>(includeInactive: true)!;
        e.F.PlayAndLose();
        e.ClickIn("LosePopup", "btnGift");
        Assert.True(e.F.StepUntil(() => e.F.IsShown("GiftPopup"), 1));
        Assert.True(EngineObject.FindObjectOfType<GiftPopup>()!.gameObject.Scene == e.Rt.Scenes.Active);

        e.F.Enter(GameScenes.HomeScene);
        Assert.True(levelShop.IsDestroyed);
        e.F.ClickWhenShown("btnShop");
        var homeShop = EngineObject.FindObjectOfType<ShopNewPopup>()!;
        Assert.True(homeShop.isActiveAndEnabled);
        Assert.NotSame(levelShop, homeShop);
        Assert.Null(LevelFlowHooks.OpenPausePopup); // no level, no pause popup
        Assert.Null(ScreenLinks.OpenLevelGiftPopup);
    }

    [Fact]
    public void TheWinPopupsShopButtonOpensTheShopAboveIt()
    {
        using var e = new EconomyFlow();
        e.F.StoreLevel(9);
        e.F.EnterLevel(6);
        e.F.PlayAndWin();
        e.ClickIn("WinPopup", "btnShop");
        // Waiting for a ball inside the shop, not just for the popup, makes sure its grid has been
        // built before the shop is closed.
        Assert.True(e.F.StepUntil(() => e.IsShownIn("ShopPopup", "Ball21"), 2));
        e.F.Seconds(0.6f);
        e.ClickIn("ShopPopup", "btnClose");
        Assert.False(e.F.IsShown("ShopPopup"));
        Assert.True(e.IsShownIn("WinPopup", "btnNext"));
    }
}
