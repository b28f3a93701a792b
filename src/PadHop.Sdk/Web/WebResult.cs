namespace PadHop.Sdk.Web;

/// <summary>
/// The outcome of one web request: the body's bytes when <see cref="Ok"/>, otherwise a plain
/// error text. <see cref="StatusCode"/> is the HTTP status (200 for a file that was read, 404 for
/// a missing file, 0 when no answer arrived).
/// </summary>
public sealed class WebResult
{
    public bool Ok { get; private init; }
    public byte[]? Data { get; private init; }
    public string? Error { get; private init; }
    public int StatusCode { get; private init; }
    /// <summary>How long the server asked the client to wait (an HTTP Retry-After header), if it did.</summary>
    public TimeSpan? RetryAfter { get; private init; }

    internal static WebResult Success(byte[] data, int statusCode = 200) =>
        new() { Ok = true, Data = data, StatusCode = statusCode };

    internal static WebResult Failure(string error, int statusCode = 0, TimeSpan? retryAfter = null) =>
        new() { Ok = false, Error = error, StatusCode = statusCode, RetryAfter = retryAfter };

    public override string ToString() => Ok ? $"OK {StatusCode}, {Data!.Length} bytes" : $"failed ({StatusCode}): {Error}";
}
