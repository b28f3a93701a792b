using System.Net;
using PadHop.Engine;

namespace PadHop.Sdk.Web;

/// <summary>
/// GET of bytes over http, https and file URLs, with a time limit and a size cap
/// (<see cref="WebRequestOptions"/>). Every failure comes back as a <see cref="WebResult"/> with an
/// error text; nothing is thrown to the caller. A reference without a scheme ("promo/a.png") is
/// a file inside the content folder. The returned task completes on a worker thread; an
/// <c>await</c> on the main thread resumes in the frame loop.
/// </summary>
public static class WebRequests
{
    private static readonly HttpClient Client = CreateClient();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        // The per-request limit is enforced with a cancellation token, so the client itself never times out.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("PadHop/1.0");
        return client;
    }

    /// <summary>Downloads <paramref name="url"/> with the default limits (10 s, 8 MiB).</summary>
    public static Task<WebResult> GetBytesAsync(string url, CancellationToken cancellationToken = default) =>
        GetBytesAsync(url, WebRequestOptions.Default, cancellationToken);

    /// <summary>Downloads <paramref name="url"/> with the given limits.</summary>
    public static async Task<WebResult> GetBytesAsync(string url, WebRequestOptions options, CancellationToken cancellationToken = default)
    {
        try
        {
            var target = Resolve(url, options, out var error);
            if (target == null) return WebResult.Failure(error!);

            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            limit.CancelAfter(options.Timeout);
            try
            {
                return target.IsFile
                    ? await ReadFileAsync(target.LocalPath, options.MaxBytes, limit.Token).ConfigureAwait(false)
                    : await DownloadAsync(target, options.MaxBytes, limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                return WebResult.Failure("cancelled");
            }
            catch (OperationCanceledException)
            {
                return WebResult.Failure($"timed out after {options.Timeout.TotalSeconds:0.###} s");
            }
        }
        catch (Exception e)
        {
            return WebResult.Failure($"request failed: {e.Message}");
        }
    }

    /// <summary>
    /// Turns the text into an http, https or file address, or explains why it is refused.
    /// Relative references become files under the file root; confined file URLs must stay inside it.
    /// </summary>
    internal static Uri? Resolve(string? url, WebRequestOptions options, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(url)) { error = "invalid URL: empty"; return null; }
        url = url.Trim();

        string? root = options.FileRoot ?? (Runtime.HasCurrent ? Runtime.Current.App.ContentRoot : null);
        Uri? uri;
        // Only an explicit scheme makes an absolute address; a bare path ("/x" or "a/b.png") is relative.
        bool hasScheme = url.Contains("://", StringComparison.Ordinal) || url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);
        if (hasScheme)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) { error = $"invalid URL: {url}"; return null; }
        }
        else
        {
            if (root == null) { error = $"relative URL without a content folder: {url}"; return null; }
            if (url.Contains(':')) { error = $"unsupported URL: {url}"; return null; }
            uri = new Uri(Path.GetFullPath(Path.Combine(root, url)));
        }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return uri;
        if (uri.Scheme != Uri.UriSchemeFile) { error = $"unsupported URL scheme '{uri.Scheme}': {url}"; return null; }
        if (!options.ConfineFiles) return uri;
        if (root == null) { error = $"file URL without a content folder: {url}"; return null; }
        if (!IsInside(uri.LocalPath, root)) { error = $"file outside the content folder refused: {url}"; return null; }
        return uri;
    }

    private static bool IsInside(string path, string root)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string full = Path.GetFullPath(path);
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        return full.StartsWith(fullRoot, comparison);
    }

    private static async Task<WebResult> DownloadAsync(Uri uri, long maxBytes, CancellationToken token)
    {
        HttpResponseMessage response;
        try
        {
            response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return WebResult.Failure($"network error: {e.Message}");
        }

        using (response)
        {
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return WebResult.Failure($"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status, RetryAfterOf(response));
            if (response.Content.Headers.ContentLength > maxBytes)
                return WebResult.Failure(TooLarge(maxBytes), status);
            try
            {
                using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                var data = await ReadCappedAsync(body, maxBytes, token).ConfigureAwait(false);
                return data == null ? WebResult.Failure(TooLarge(maxBytes), status) : WebResult.Success(data, status);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return WebResult.Failure($"network error: {e.Message}", status);
            }
        }
    }

    private static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is TimeSpan delta) return delta;
        if (header?.Date is DateTimeOffset date) return date - DateTimeOffset.UtcNow;
        return null;
    }

    private static async Task<WebResult> ReadFileAsync(string path, long maxBytes, CancellationToken token)
    {
        if (!File.Exists(path)) return WebResult.Failure($"file not found: {path}", 404);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
            if (stream.Length > maxBytes) return WebResult.Failure(TooLarge(maxBytes));
            var data = await ReadCappedAsync(stream, maxBytes, token).ConfigureAwait(false);
            return data == null ? WebResult.Failure(TooLarge(maxBytes)) : WebResult.Success(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebResult.Failure($"file error: {e.Message}");
        }
    }

    /// <summary>Reads the whole stream, or returns null as soon as it passes <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(Stream stream, long maxBytes, CancellationToken token)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > maxBytes) return null;
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    private static string TooLarge(long maxBytes) => $"too large: more than {maxBytes} bytes";
}
