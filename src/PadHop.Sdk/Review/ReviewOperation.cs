using System.Collections;
using PadHop.Engine;

namespace PadHop.Sdk.Review;

/// <summary>How a review request or launch ended.</summary>
public enum ReviewErrorCode
{
    NoError,
    /// <summary>The review flow could not be requested.</summary>
    RequestFailed,
    /// <summary>The review flow could not be launched.</summary>
    LaunchFailed,
    /// <summary>The review info is missing, from elsewhere, or already used.</summary>
    InvalidReviewInfo,
    /// <summary>A full-screen advert or another review dialog is on screen.</summary>
    AlreadyShowing,
}

/// <summary>A review flow that may be launched once; it comes from <see cref="IReviewService.RequestReviewFlow"/>.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(object issuer, int id) { Issuer = issuer; Id = id; }
    internal object Issuer { get; }
    internal int Id { get; }
    internal bool Used { get; set; }
}

/// <summary>
/// A review call that completes in a later frame. Yield it from a routine to wait for it
/// (<c>yield return operation;</c>), poll <see cref="IsDone"/>, or subscribe to
/// <see cref="Completed"/> (a handler added after completion runs at once). Completion happens on
/// the main thread.
/// </summary>
public class ReviewOperation : IEnumerator
{
    private Action<ReviewOperation>? _completed;

    public bool IsDone { get; private set; }
    /// <summary><see cref="ReviewErrorCode.NoError"/> unless the call failed.</summary>
    public ReviewErrorCode Error { get; private set; }

    public event Action<ReviewOperation>? Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) Run(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(ReviewErrorCode error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers != null) Run(handlers);
    }

    private void Run(Action<ReviewOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Error($"Review: the game's completion handler threw: {e}"); }
    }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() { }
}

/// <summary>A review call with a result (the review info of a requested flow).</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    private T? _result;

    /// <summary>The result, or null when the call failed or has not completed.</summary>
    public T? GetResult() => IsDone && Error == ReviewErrorCode.NoError ? _result : null;

    internal void Complete(T result)
    {
        _result = result;
        Complete(ReviewErrorCode.NoError);
    }
}
