using PadHop.Sdk.Ads;
using SdkImpression = PadHop.Sdk.Ads.ImpressionData;

namespace PadHop.Game.Tests.ads;

/// <summary>What a scripted rewarded video does once the game shows it.</summary>
public enum AdOutcome
{
    /// <summary>Watched to the end: "rewarded", then "closed".</summary>
    RewardedThenClosed,
    /// <summary>Watched to the end: "closed", then "rewarded" a frame later.</summary>
    ClosedThenRewarded,
    /// <summary>Closed before the end: no reward.</summary>
    ClosedEarly,
    /// <summary>The show fails.</summary>
    FailShow,
    /// <summary>No video ever becomes available.</summary>
    NoFill,
}

/// <summary>
/// A scripted mediation SDK: records what the game sends it and raises the events the test asks
/// for, on the calling (main) thread. A video is available only after <see cref="Init"/> and
/// <see cref="SetAvailable"/>(true), as with the real SDK.
/// </summary>
public sealed class FakeMediation : IAdMediationService
{
    public List<string> Calls { get; } = new();
    public int Shows { get; private set; }
    public bool IsInitialized { get; private set; }
    private bool _available;

    public bool IsRewardedVideoAvailable => IsInitialized && _available;

    public void Init(string appKey) { Calls.Add("Init " + appKey); IsInitialized = true; }
    public void SetConsent(bool consent) => Calls.Add("SetConsent " + consent);
    public void SetMetaData(string key, string value) => Calls.Add($"SetMetaData {key}={value}");
    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public void OnApplicationPause(bool paused) => Calls.Add("OnApplicationPause " + paused);

    public void ShowRewardedVideo(string? placementName = null)
    {
        Calls.Add("ShowRewardedVideo");
        Shows++;
    }

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdPlacement>? RewardedVideoClicked;
    public event Action<SdkImpression>? ImpressionSucceeded;

    public void SetAvailable(bool available)
    {
        _available = available;
        RewardedVideoAvailabilityChanged?.Invoke(available);
    }

    /// <summary>The video covers the game: opened, started, availability gone.</summary>
    public void Open()
    {
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
        SetAvailable(false);
    }

    public void End() => RewardedVideoEnded?.Invoke();
    public void Reward() => RewardedVideoRewarded?.Invoke(AdPlacement.Default);
    public void Close() => RewardedVideoClosed?.Invoke();
    public void Click() => RewardedVideoClicked?.Invoke(AdPlacement.Default);
    public void FailShow() => RewardedVideoShowFailed?.Invoke(new AdError(509, "no ads to show"));
    public void Impression(SdkImpression data) => ImpressionSucceeded?.Invoke(data);

    /// <summary>Plays the outcome of a video the game has just asked to show; <paramref name="frame"/> runs one frame.</summary>
    public void Play(AdOutcome outcome, Action frame)
    {
        switch (outcome)
        {
            case AdOutcome.RewardedThenClosed: Open(); End(); Reward(); Close(); break;
            case AdOutcome.ClosedThenRewarded: Open(); End(); Close(); frame(); Reward(); break;
            case AdOutcome.ClosedEarly: Open(); Close(); break;
            case AdOutcome.FailShow: FailShow(); break;
        }
    }
}
