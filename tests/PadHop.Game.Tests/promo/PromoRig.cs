using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using PadHop.Engine;

namespace PadHop.Game.Tests.promo;

/// <summary>
/// A fresh headless runtime holding one cross-promotion manager (started, as the loading scene
/// starts it), and a loopback HTTP server that answers picture requests from <see cref="Pictures"/>
/// (404 for anything else) or as <see cref="Behave"/> says. Pictures are real PNGs of the asset
/// set, each of its own size, so a texture's size tells which picture it came from.
/// </summary>
public sealed class PromoRig : IDisposable
{
    public static readonly byte[] Portrait = Png("UI/ad_creative_1");   // 540 × 960
    public static readonly byte[] Landscape = Png("UI/ad_creative_2");  // 960 × 540
    public static readonly byte[] Strip = Png("UI/ad_banner");          // 640 × 100
    public static readonly byte[] Logo = Png("UI/logo");                // 640 × 240

    public GameRuntime G { get; }
    public Runtime Rt => G.Rt;
    public LoopbackServer Server { get; }
    public ConcurrentDictionary<string, byte[]> Pictures { get; } = new();
    /// <summary>Answers a request in place of <see cref="Pictures"/> when set.</summary>
    public Func<HttpListenerContext, CancellationToken, Task>? Behave { get; set; }
    public CPNManager Manager { get; }

    public PromoRig()
    {
        RemoteTuning.ResetToProcessDefaults();
        ScreenLinks.Clear();
        G = new GameRuntime();
        Server = new LoopbackServer(async (ctx, stop) =>
        {
            if (Behave != null) { await Behave(ctx, stop); return; }
            string path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
            if (Pictures.TryGetValue(path, out var bytes)) await LoopbackServer.Respond(ctx, 200, bytes);
            else await LoopbackServer.Respond(ctx, 404, "missing");
        });
        Rt.Scenes.Register("PromoServices", _ => new GameObject("CPNManager").AddComponent<CPNManager>());
        Rt.Scenes.Swap("PromoServices");
        Rt.Step(1f / 60f);
        Manager = CPNManager.instance!;
    }

    public static byte[] Png(string resource) => File.ReadAllBytes(Path.Combine(GameRuntime.ContentRoot, "Resources", resource + ".png"));

    public string Url(string name) => Server.Url + name;

    /// <summary>The cache file of a package id.</summary>
    public string CacheFile(string id) => Path.Combine(G.DataDir, "data", id);

    /// <summary>A catalogue text: the header with <paramref name="version"/>, then one game per (picture name on the server, package id).</summary>
    public string Catalogue(int version, params (string Picture, string Id)[] games)
    {
        var sb = new StringBuilder("[{\"version\":").Append(version.ToString(CultureInfo.InvariantCulture)).Append('}');
        foreach (var (picture, id) in games)
            sb.Append(",{\"version\":").Append(version.ToString(CultureInfo.InvariantCulture))
              .Append(",\"imageURL\":\"").Append(Url(picture))
              .Append("\",\"storeURL\":\"market://details?id=").Append(id).Append("\"}");
        return sb.Append(']').ToString();
    }

    /// <summary>Hands the manager a catalogue as the remote configuration does and steps frames until its downloads end.</summary>
    public void Deliver(string catalogue)
    {
        CPNManager.CPN_DATA_TEXT = catalogue;
        RemoteTuning.CatalogueChanged!.Invoke();
        WaitForDownloads();
    }

    public void WaitForDownloads(float maxSeconds = 20f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Manager.IsDownloading)
        {
            Assert.True(clock.Elapsed.TotalSeconds < maxSeconds, "downloads did not end");
            Rt.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>The sizes of the textures loaded, in order.</summary>
    public static IEnumerable<(int, int)> Sizes => CPNManager.CPN_TEXTURES.Select(t => (t.width, t.height)).ToArray();

    public void Dispose()
    {
        Server.Dispose();
        G.Dispose();
        RemoteTuning.ResetToProcessDefaults();
        ScreenLinks.Clear();
    }
}
