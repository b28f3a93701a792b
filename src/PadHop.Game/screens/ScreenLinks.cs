/// <summary>Result of a rewarded-video request: rewards are paid only on <see cref="SUCCESS"/>.</summary>
public enum ADS_CALLBACK_STATE { SUCCESS = 0, FAIL = 1 }

/// <summary>
/// Where the screens and popups hand over to features that live outside them: toasts, the timed
/// gift, level gift and shop popups, rewarded and app-open adverts and the cross-promotion popup. Each is a plain delegate that the code owning that feature sets; while
/// one is unset the screen goes on without it (the button's click plays out and nothing opens, no
/// toast is shown, no advert is ready).
/// </summary>
public static class ScreenLinks
{
    /// <summary>Shows a short message that rises and fades (the toast).</summary>
    public static Action<string>? ShowToast;

    /// <summary>Opens the timed gift popup of the current scene.</summary>
    public static Action? OpenGiftPopup;

    /// <summary>Opens the ball shop of the current scene.</summary>
    public static Action? OpenShopPopup;

    /// <summary>Opens the level-gift popup of the current level scene.</summary>
    public static Action? OpenLevelGiftPopup;

    /// <summary>True while the level-gift popup is open (active and enabled); the win popup waits for it.</summary>
    public static Func<bool>? IsLevelGiftPopupOpen;

    /// <summary>
    /// Shows a rewarded video for a purpose and reports the outcome to the callback: SUCCESS when the
    /// reward was earned, FAIL when the advert failed; with none ready the callback is not called.
    /// </summary>
    public static Action<RewardFor, Action<ADS_CALLBACK_STATE>>? ShowRewardAd;

    /// <summary>Shows an app-open advert if one is loaded; true when it did.</summary>
    public static Func<bool>? ShowAppOpenAdIfAvailable;

    /// <summary>Tells the app-open advert manager that the coming return to the game is the game's own
    /// (a full-screen flow the game itself opened), so no app-open advert follows it.</summary>
    public static Action? MarkNextReturnAsOwn;

    /// <summary>True when the cross-promotion catalogue's pictures are downloaded.</summary>
    public static Func<bool>? CrossPromotionReady;

    /// <summary>Opens the cross-promotion popup of the home scene.</summary>
    public static Action? OpenCrossPromotion;

    /// <summary>Clears every link (tools and tests that run many sessions in one process).</summary>
    public static void Clear()
    {
        ShowToast = null;
        OpenGiftPopup = OpenShopPopup = OpenLevelGiftPopup = OpenCrossPromotion = null;
        IsLevelGiftPopupOpen = CrossPromotionReady = ShowAppOpenAdIfAvailable = null;
        ShowRewardAd = null;
        MarkNextReturnAsOwn = null;
    }
}
