using PadHop.Engine;
using PadHop.Game.Tests.ads;
using PadHop.Game.Tests.screens;
using PadHop.Sdk.Ads;

namespace PadHop.Game.Tests.economy;

/// <summary>
/// The whole game headless (see <see cref="GameFlow"/>) with the economy's extras: a settable
/// clock for the timed gift, a scripted mediation SDK behind a started <see cref="AdsManager"/>
/// (when asked), clicks on buttons inside a named popup, and what the audio device played.
/// </summary>
public sealed class EconomyFlow : IDisposable
{
    public GameFlow F { get; } = new();
    public Runtime Rt => F.Rt;
    public FakeMediation Ads { get; } = new();
    /// <summary>The UTC time the game reads; starts at 2024-06-01 12:00:00.</summary>
    public DateTime Now { get; set; } = new(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public EconomyFlow()
    {
        Config.UtcNow = () => Now;
        AdMediationService.Current = Ads;
    }

    /// <summary>Starts the advert manager as the consent flow does, waits its 4 s, and makes a video available.</summary>
    public AdsManager StartAds(bool available = true)
    {
        Rt.Scenes.Register("AdsServices", _ => new GameObject("AdsManager").AddComponent<AdsManager>());
        Assert.True(Rt.Scenes.Swap("AdsServices"));
        var ads = AdsManager.instance!;
        ads.Init();
        F.Seconds(AdsManager.InitDelaySeconds + 0.1f);
        Assert.True(Ads.IsInitialized);
        if (available) Ads.SetAvailable(true);
        return ads;
    }

    /// <summary>The active object <paramref name="name"/> inside the active object <paramref name="root"/>, or null.</summary>
    public GameObject? TryFindIn(string root, string name)
    {
        var r = UiDriver.TryFind(Rt, root);
        if (r == null) return null;
        GameObject? found = null;
        r.VisitSubtree(g => { if (found == null && g.activeInHierarchy && g.name == name) found = g; });
        return found;
    }

    public GameObject FindIn(string root, string name) =>
        TryFindIn(root, name) ?? throw new InvalidOperationException($"No active '{name}' in '{root}' (scene {F.Scene})");

    public bool IsShownIn(string root, string name) => TryFindIn(root, name) != null;

    /// <summary>Clicks a button of a popup once it is shown and has popped in, then lets its click play out.</summary>
    public void ClickIn(string root, string name, float maxSeconds = 8f)
    {
        Assert.True(F.StepUntil(() => IsShownIn(root, name), maxSeconds), $"{root}/{name} never appeared in scene {F.Scene}");
        F.Seconds(0.5f);
        UiDriver.Click(Rt, FindIn(root, name));
        F.Seconds(0.4f);
    }

    public T Component<T>(string root, string name) where T : class => FindIn(root, name).GetComponent<T>()!;

    /// <summary>One-shot clips played so far.</summary>
    public List<string> Sounds => ((RecordingAudioDevice)Rt.Audio).Requests.Where(r => r.Kind == AudioRequestKind.OneShot).Select(r => r.Clip).ToList();

    /// <summary>Numbers of the owned balls.</summary>
    public List<int> OwnedBalls => Enumerable.Range(1, Config.BALL_MAX).Where(Config.GetBallUnlock).ToList();

    public void OwnBalls(IEnumerable<int> ids)
    {
        foreach (var id in ids) Rt.Prefs.SetInt(Config.BALL_UNLOCK + id, 1);
    }

    /// <summary>Gives the player <paramref name="coins"/> as a stored balance (as an earlier run would have).</summary>
    public void SetCoins(float coins)
    {
        Rt.Prefs.SetFloat(Config.COIN, coins);
        Config.currCoin = coins;
    }

    public void Dispose()
    {
        F.Dispose();
        Config.UtcNow = static () => DateTime.UtcNow;
    }
}
