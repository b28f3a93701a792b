using PadHop.Engine;
using PadHop.Game.Tests.economy;
using PadHop.Sdk.Ads;

namespace PadHop.Game.Tests.ads;

/// <summary>The game's rewarded videos against the desktop's own test adverts, clicked as a player would.</summary>
public class DesktopAdTests
{
    [Fact]
    public void ATestAdvertClosedEarlyPaysNothingAndOneWatchedToTheEndPaysOnce()
    {
        using var e = new EconomyFlow();
        AdMediationService.Current = null!; // the desktop stand-in, with the shipped settings
        Assert.IsType<AdMediationService>(AdMediationService.Current);
        e.Rt.Scenes.Register("AdsServices", _ => new GameObject("AdsManager").AddComponent<AdsManager>());
        e.F.Enter("AdsServices");
        AdsManager.instance!.Init();
        Assert.True(e.F.StepUntil(() => AdsManager.instance.IsRewardAd_Loaded, 7));

        e.F.StoreLevel(8);
        e.F.EnterLevel(7);
        e.F.PlayAndWin();
        Assert.True(e.F.StepUntil(() => Config.currCoin == 30f, 6));

        // Closed before its countdown ends: the game comes back, nothing is paid.
        e.ClickIn("WinPopup", "btnVideo");
        Assert.True(e.F.IsShown("btnAdClose"));
        Assert.Equal(0f, Time.timeScale);
        e.F.Click("btnAdClose");
        e.F.Seconds(0.5f);
        Assert.False(e.F.IsShown("btnAdClose"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(30f, Config.currCoin);

        // The next video is ready a moment later; watched to the end it pays 30 coins once.
        Assert.True(e.F.StepUntil(() => AdsManager.instance.IsRewardAd_Loaded, 3));
        e.ClickIn("WinPopup", "btnVideo");
        Assert.True(e.F.IsShown("btnAdClose"));
        e.F.Seconds(5.2f);
        e.F.Click("btnAdClose");
        e.F.Seconds(1.5f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(60f, Config.currCoin);
        Assert.True(e.IsShownIn("WinPopup", "btnNext"));
    }
}
