namespace PadHop.Sdk.RemoteConfig;

/// <summary>Outcome of the last fetch.</summary>
public enum FetchStatus
{
    /// <summary>No fetch has been made in this run.</summary>
    None,
    Success,
    Failure,
    /// <summary>A fetch is on its way.</summary>
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure, or none known.</summary>
    Unknown,
    /// <summary>The source did not answer, answered with an error or sent something unreadable.</summary>
    Error,
    /// <summary>The server asked to be left alone until <see cref="ConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled,
    /// <summary>The configured address cannot be fetched at all (bad URL or scheme).</summary>
    Invalid,
}

/// <summary>A snapshot of the service's record of its fetches. Times are UTC; the Unix epoch means "never".</summary>
/// <param name="LastFetchStatus">Outcome of the last fetch of this run.</param>
/// <param name="LastFetchFailureReason">Why it failed, when it did.</param>
/// <param name="ThrottledEndTime">Until when fetches are refused without asking the server.</param>
/// <param name="FetchTime">When the values now held were fetched (possibly in an earlier run).</param>
public sealed record ConfigInfo(FetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>The failure of a fetch, carried by the faulted fetch task.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public FetchFailureReason Reason { get; }
    public RemoteConfigFetchException(FetchFailureReason reason, string message) : base(message) => Reason = reason;
}
