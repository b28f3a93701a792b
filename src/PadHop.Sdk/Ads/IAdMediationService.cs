namespace PadHop.Sdk.Ads;

/// <summary>
/// The ad mediation SDK that serves rewarded videos. After <see cref="Init"/> it keeps a video
/// available by itself (no load call); <see cref="ShowRewardedVideo"/> puts it on screen. Call it on
/// the main thread; every event is raised there, in the frame loop.
/// <para>
/// Events of one watched video, in order: <see cref="RewardedVideoOpened"/>,
/// <see cref="RewardedVideoStarted"/>, <see cref="ImpressionSucceeded"/>,
/// <see cref="RewardedVideoAvailabilityChanged"/>(false), any number of
/// <see cref="RewardedVideoClicked"/>, <see cref="RewardedVideoEnded"/> when it has played to the
/// end, then <see cref="RewardedVideoRewarded"/> and <see cref="RewardedVideoClosed"/> in either
/// order — or only <see cref="RewardedVideoClosed"/> when it was closed before the end. A video
/// that cannot be shown raises <see cref="RewardedVideoShowFailed"/> and nothing else of these.
/// A show pays at most once.
/// </para>
/// </summary>
public interface IAdMediationService
{
    /// <summary>Whether <see cref="Init"/> has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the SDK with the application key; it completes in a later frame and then loads a video.</summary>
    void Init(string appKey);

    /// <summary>Tells the SDK whether the user consents to personalised adverts.</summary>
    void SetConsent(bool consent);

    /// <summary>Sets a meta-data value such as "is_child_directed" = "false".</summary>
    void SetMetaData(string key, string value);

    /// <summary>Writes an integration report to the log (a diagnostic; changes nothing).</summary>
    void ValidateIntegration();

    /// <summary>The application's pause notification.</summary>
    void OnApplicationPause(bool paused);

    /// <summary>Whether a rewarded video is ready to show.</summary>
    bool IsRewardedVideoAvailable { get; }

    /// <summary>Shows the available rewarded video at a placement (the default placement when none is named).</summary>
    void ShowRewardedVideo(string? placementName = null);

    /// <summary>The video covers the game.</summary>
    event Action? RewardedVideoOpened;
    /// <summary>The video is gone and the game is back.</summary>
    event Action? RewardedVideoClosed;
    /// <summary>A video became available (true) or none is any more (false).</summary>
    event Action<bool>? RewardedVideoAvailabilityChanged;
    /// <summary>The video started playing.</summary>
    event Action? RewardedVideoStarted;
    /// <summary>The video played to its end.</summary>
    event Action? RewardedVideoEnded;
    /// <summary>The player earned the placement's reward.</summary>
    event Action<AdPlacement>? RewardedVideoRewarded;
    /// <summary>The video could not be shown.</summary>
    event Action<AdError>? RewardedVideoShowFailed;
    /// <summary>The player clicked the advert.</summary>
    event Action<AdPlacement>? RewardedVideoClicked;
    /// <summary>An impression with its revenue.</summary>
    event Action<ImpressionData>? ImpressionSucceeded;
}
