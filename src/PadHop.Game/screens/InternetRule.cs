using PadHop.Engine;

/// <summary>
/// The rule that keeps offline play short: starting another level is refused, with a toast, once
/// more levels have been started in this run than <see cref="Config.LEVEL_REQUIRE_INTERNET_COUNT"/>
/// allows and the network cannot be reached. The level select, the win popup's Next and the lose
/// popup's Restart and Skip ask it; Home never does.
/// </summary>
public static class InternetRule
{
    /// <summary>The toast shown on a refusal.</summary>
    public const string Message = "Connect to internet\n to get more content";

    /// <summary>True when starting another level is refused now; the toast has then been shown.</summary>
    public static bool Refuses()
    {
        if (Config.playCount <= Config.LEVEL_REQUIRE_INTERNET_COUNT) return false;
        if (Application.internetReachability != NetworkReachability.NotReachable) return false;
        Log.Info("Level refused: no network after " + Config.playCount + " plays");
        ScreenLinks.ShowToast?.Invoke(Message);
        return true;
    }
}
