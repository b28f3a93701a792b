namespace PadHop.Sdk.Consent;

/// <summary>Where the consent question stands.</summary>
public enum ConsentStatus
{
    /// <summary>Not known yet: no information update has answered and no choice is stored.</summary>
    Unknown,
    /// <summary>No consent is needed where the player is.</summary>
    NotRequired,
    /// <summary>Consent is needed and the player has not chosen yet.</summary>
    Required,
    /// <summary>The player has chosen (see <see cref="ConsentChoice"/>).</summary>
    Obtained,
}

/// <summary>What the player chose in the consent form.</summary>
public enum ConsentChoice { None, Accepted, Refused }

/// <summary>Parameters of a consent information update.</summary>
public sealed record ConsentRequestParameters
{
    /// <summary>Whether the player is to be treated as under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>Why a consent information update or the consent form failed.</summary>
public sealed record FormError(int ErrorCode, string Message)
{
    public override string ToString() => $"{ErrorCode}: {Message}";
}

/// <summary>
/// The consent SDK that comes with the banner and app-open SDK: it learns whether the player must
/// be asked (<see cref="RequestConsentInfoUpdate"/>), asks when needed
/// (<see cref="LoadAndShowConsentFormIfRequired"/>) and then says whether adverts may be requested.
/// Call it on the main thread; callbacks run there, in the frame loop.
/// </summary>
public interface IConsentService
{
    ConsentStatus Status { get; }
    /// <summary>The stored choice (None until the player has answered the form).</summary>
    ConsentChoice Choice { get; }
    /// <summary>Whether a consent form exists for the player (consent is required here).</summary>
    bool IsConsentFormAvailable { get; }
    /// <summary>True when consent is not required, or the player accepted.</summary>
    bool CanRequestAds { get; }

    /// <summary>Updates the consent information; <paramref name="onComplete"/> gets null, or the error.</summary>
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onComplete);

    /// <summary>Shows the consent form when the player must still choose, and calls back once it is
    /// dismissed, or at once (in a later frame) when no form is needed; null, or the error.</summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError?> onComplete);

    /// <summary>Forgets the stored choice (testing, or a player who wants to be asked again).</summary>
    void Reset();
}
