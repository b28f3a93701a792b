/*
 * Exercises WebRequests.GetBytesAsync over HTTP and on files, and checks that failures come back
 * as a result with an error text instead of an exception. The constructor starts a loopback server
 * whose paths each provoke one behaviour, and lays out a temporary content folder with one file
 * outside it. xUnit builds a new instance for each test case, so each gets its own server and
 * folder, and Dispose removes them. Tests vary the size, time and file limits by copying the
 * default options.
 */
using System.Diagnostics;
using PadHop.Sdk.Web;

namespace PadHop.Sdk.Tests.Web;

public sealed class WebRequestsTests : IDisposable
{
    /// <summary>
    /// The cast keeps the low eight bits, so i = 37 gives 259 - 256 = 3. As 7 is odd, all 256 byte
    /// values occur, which would expose a download treated as text.
    /// </summary>
    private static readonly byte[] Picture = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
    private readonly LoopbackServer _server;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "padhop-web-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>A file beside the content folder, which the game must not be able to read through a URL.</summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "padhop-web-outside.txt");

    public WebRequestsTests()
    {
        _server = new LoopbackServer(async (context, stopping) =>
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/picture.png":
                    await LoopbackServer.Respond(context, 200, Picture);
                    break;
                case "/slow":
                    // Far longer than the client limits used here (300 ms and 100 ms). The token
                    // ends the wait when the server is disposed.
                    await Task.Delay(TimeSpan.FromSeconds(10), stopping);
                    await LoopbackServer.Respond(context, 200, Picture);
                    break;
                case "/huge":
                    // Declares 9 MiB: refused from the headers, before the body is read.
                    await LoopbackServer.Respond(context, 200, new byte[9 * 1024 * 1024]);
                    break;
                case "/streamed":
                    // No length announced: the cap has to stop the download while it reads.
                    context.Response.SendChunked = true;
                    // Ten chunks of 10 KiB make 102400 bytes in total.
                    for (int i = 0; i < 10; i++) await context.Response.OutputStream.WriteAsync(new byte[10 * 1024], stopping);
                    break;
                default:
                    await LoopbackServer.Respond(context, 404, "no such thing");
                    break;
            }
        });
        Directory.CreateDirectory(Path.Combine(_root, "promo"));
        File.WriteAllBytes(Path.Combine(_root, "promo", "a.png"), Picture);
        File.WriteAllBytes(Path.Combine(_root, "big.bin"), new byte[9000]);
        // The name is fixed because an InlineData row has to spell it as a constant. The content
        // folder lies directly in the temp folder, so "../padhop-web-outside.txt" leads here. The
        // file must exist, or a refusal would prove nothing about confinement.
        File.WriteAllText(_outside, "secret");
    }

    public void Dispose()
    {
        // Stopping the server first cancels handlers that are still waiting.
        _server.Dispose();
        try { Directory.Delete(_root, true); File.Delete(_outside); } catch (IOException) { }
    }

    [Fact]
    public async Task DownloadsFromALoopbackServer_SuccessAnd404()
    {
        var ok = await WebRequests.GetBytesAsync(_server.Url + "picture.png");
        Assert.True(ok.Ok, ok.Error);
        Assert.Equal(200, ok.StatusCode);
        Assert.Equal(Picture, ok.Data);
        Assert.Null(ok.Error);

        // The server does send a body with its 404, yet Data must be null.
        var missing = await WebRequests.GetBytesAsync(_server.Url + "nothing.png");
        Assert.False(missing.Ok);
        Assert.Equal(404, missing.StatusCode);
        Assert.Null(missing.Data);
        Assert.Contains("404", missing.Error);
    }

    [Fact]
    public async Task ASlowServerTimesOutWithinTheLimit()
    {
        var watch = Stopwatch.StartNew();
        var result = await WebRequests.GetBytesAsync(_server.Url + "slow", WebRequestOptions.Default with { Timeout = TimeSpan.FromMilliseconds(300) });
        Assert.False(result.Ok);
        Assert.Contains("timed out", result.Error);
        // The bound lies between the 300 ms timeout and the server's 10 s delay, leaving room for
        // a slow machine.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed}");
    }

    [Fact]
    public async Task OversizedBodiesAreRefused()
    {
        var declared = await WebRequests.GetBytesAsync(_server.Url + "huge");
        Assert.False(declared.Ok);
        Assert.StartsWith("too large", declared.Error);

        // 64 KiB is passed during the seventh chunk, at 70 KiB, so the refusal comes partway
        // through the stream.
        var small = WebRequestOptions.Default with { MaxBytes = 64 * 1024 };
        var streamed = await WebRequests.GetBytesAsync(_server.Url + "streamed", small);
        Assert.False(streamed.Ok);
        Assert.StartsWith("too large", streamed.Error);

        // The limit is inclusive: 102400 bytes against a cap of 102400 is accepted whole.
        var exact = await WebRequests.GetBytesAsync(_server.Url + "streamed", small with { MaxBytes = 100 * 1024 });
        Assert.True(exact.Ok, exact.Error);
        Assert.Equal(100 * 1024, exact.Data!.Length);
    }

    [Fact]
    public async Task CancellationAndUnreachableServersComeBackAsText()
    {
        // The timer starts here, before the request, and fires while /slow is still waiting.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
        var cancelled = await WebRequests.GetBytesAsync(_server.Url + "slow", cancel.Token);
        Assert.False(cancelled.Ok);
        Assert.Equal("cancelled", cancelled.Error);

        // FreePort releases the port before returning it, so nothing should be listening there.
        // Status 0 means that no HTTP answer arrived.
        var refused = await WebRequests.GetBytesAsync($"http://127.0.0.1:{LoopbackServer.FreePort()}/x");
        Assert.False(refused.Ok);
        Assert.Equal(0, refused.StatusCode);
        Assert.StartsWith("network error", refused.Error);
    }

    /// <summary>
    /// Errors are matched by Contains, so the mailto row would also accept the longer "unsupported
    /// URL scheme" text.
    /// </summary>
    [Theory]
    [InlineData("promo/a.png", true, null)]
    [InlineData("promo/missing.png", false, "file not found")]
    [InlineData("../padhop-web-outside.txt", false, "outside the content folder")]
    [InlineData("big.bin", false, "too large")]
    [InlineData("ftp://127.0.0.1/a.png", false, "unsupported URL scheme")]
    [InlineData("mailto:someone", false, "unsupported URL")]
    [InlineData("  ", false, "invalid URL")]
    public async Task FilesAreReadInsideTheContentFolderOnly(string url, bool ok, string? error)
    {
        // The cap is 8191 bytes: the 5000-byte picture fits and the 9000-byte big.bin does not.
        var result = await WebRequests.GetBytesAsync(url, WebRequestOptions.Default with { FileRoot = _root, MaxBytes = 1024 * 8 - 1 });
        Assert.Equal(ok, result.Ok);
        if (ok) Assert.Equal(Picture, result.Data);
        else Assert.Contains(error!, result.Error);
    }

    [Fact]
    public async Task AbsoluteFileUrlsAreConfinedUnlessTheBuildAllowsThem()
    {
        var options = WebRequestOptions.Default with { FileRoot = _root };
        var inside = await WebRequests.GetBytesAsync(new Uri(Path.Combine(_root, "promo", "a.png")).AbsoluteUri, options);
        Assert.True(inside.Ok, inside.Error);

        string outsideUrl = new Uri(_outside).AbsoluteUri;
        var refused = await WebRequests.GetBytesAsync(outsideUrl, options);
        Assert.False(refused.Ok);
        Assert.Contains("outside the content folder", refused.Error);

        // Only ConfineFiles differs from the refused call, so the refusal above came from
        // confinement and not from the URL or the file.
        var allowed = await WebRequests.GetBytesAsync(outsideUrl, options with { ConfineFiles = false });
        Assert.True(allowed.Ok, allowed.Error);
        Assert.Equal("secret"u8.ToArray(), allowed.Data);
    }
}
