using System.Collections;
using PadHop.Engine;
using PadHop.Sdk.Web;

/// <summary>
/// Keeps the cross-promotion catalogue and one picture per promoted game. The remote configuration
/// delivers the catalogue as JSON text (<see cref="CPN_DATA_TEXT"/>); <see cref="DownloadTexture"/>
/// parses it, keeps every picture in the cache folder "data" of the data folder, named after the
/// game's package id (the part of its store link after the first "="), downloads all pictures again
/// when the catalogue's version rises or a picture is missing, and otherwise decodes the cached ones
/// into <see cref="CPN_TEXTURES"/> for the popup. Downloads run one after another in a routine of
/// this object; failures are logged and never reach the caller.
/// <para>
/// Only a package id of ASCII letters, digits, '.', '_' and '-' without ".." names a cache file:
/// the catalogue comes from outside, and any other entry is left out of the catalogue with a log line.
/// </para>
/// <para>
/// Lifecycle: the first copy becomes <see cref="instance"/> on its first frame, survives scene loads
/// and takes the remote configuration's catalogue (it answers the home screen's "pictures ready?"
/// question too). On every copy's first frame the catalogue and textures start empty and, with
/// <see cref="useRemoteData"/> off, the catalogue text already held is processed at once.
/// </para>
/// </summary>
public class CPNManager : Behaviour
{
    /// <summary>The cache folder inside the data folder.</summary>
    public const string CacheFolderName = "data";

    /// <summary>The live manager.</summary>
    public static CPNManager? instance;

    /// <summary>The catalogue text last received from the remote configuration; empty at start.</summary>
    public static string CPN_DATA_TEXT
    {
        get => RemoteTuning.CPN_DATA_TEXT;
        set => RemoteTuning.CPN_DATA_TEXT = value ?? "";
    }

    /// <summary>Whether the popup may open (the remote configuration's switch; true by default).</summary>
    public static bool ENABLE_CPN
    {
        get => RemoteTuning.ENABLE_CPN;
        set => RemoteTuning.ENABLE_CPN = value;
    }

    /// <summary>The promoted games in display order, header removed.</summary>
    public static List<AppInfo> appToPromotes = new();

    /// <summary>One picture per promoted game, in the order of <see cref="appToPromotes"/>, once loading is complete.</summary>
    public static List<Texture2D> CPN_TEXTURES = new();

    /// <summary>The cache folder.</summary>
    public string savePath = "";

    /// <summary>When false, the catalogue text already held is processed on the first frame; when
    /// true, only when the remote configuration delivers one.</summary>
    public bool useRemoteData = true;

    /// <summary>Limits of the picture downloads (10 s, 8 MiB; pictures named by file must lie in the content folder).</summary>
    public WebRequestOptions requestOptions = WebRequestOptions.Default;

    private Coroutine? _download;

    /// <summary>True while the download routine runs.</summary>
    public bool IsDownloading => _download is { IsRunning: true };

    protected override void Start()
    {
        if (!RuntimeObjects.IsLive(instance))
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
            RemoteTuning.CatalogueChanged ??= CatalogueArrived;
            ScreenLinks.CrossPromotionReady ??= PicturesReady;
        }
        appToPromotes = new List<AppInfo>();
        savePath = Path.Combine(Application.persistentDataPath, CacheFolderName);
        CPN_TEXTURES = new List<Texture2D>();
        if (!useRemoteData) DownloadTexture();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        if (RemoteTuning.CatalogueChanged == CatalogueArrived) RemoteTuning.CatalogueChanged = null;
        if (ScreenLinks.CrossPromotionReady == PicturesReady) ScreenLinks.CrossPromotionReady = null;
    }

    // The links the live manager gives the remote configuration and the home screen (links already set are kept).
    private static readonly Action CatalogueArrived = static () => { if (RuntimeObjects.IsLive(instance)) instance!.DownloadTexture(); };
    private static readonly Func<bool> PicturesReady = static () => RuntimeObjects.IsLive(instance) && instance!.CPNCheckIsImageDownloaded();

    /// <summary>
    /// Parses <see cref="CPN_DATA_TEXT"/> and brings the pictures in: downloads all of them when one is
    /// missing from the cache or the catalogue's version is higher than the one last fetched, otherwise
    /// decodes the cached files. A download still running from an earlier catalogue is stopped, and the
    /// textures start again from none, so they always follow the catalogue held.
    /// </summary>
    public void DownloadTexture()
    {
        if (_download != null) StopCoroutine(_download);
        _download = null;
        CPN_TEXTURES.Clear();
        appToPromotes = new List<AppInfo>();

        var list = JsonHelper.GetJsonList<AppInfo>(CPN_DATA_TEXT);
        if (list == null || list.Count == 0) return;
        int version = list[0]?.version ?? 0;
        for (int i = 1; i < list.Count; i++)
        {
            var app = list[i];
            if (app != null && PackageId(app.storeURL) != null) appToPromotes.Add(app);
            else Log.Warning($"Cross-promotion: entry {i} skipped: its store link \"{app?.storeURL}\" names no usable package id");
        }

        foreach (var app in appToPromotes)
        {
            if (CPNCheckDownloadedImage(ImagePath(app))) continue;
            Log.Info("Image not downloaded");
            CPNCheckVersion(version);
            StartDownload();
            return;
        }
        if (CPNCheckVersion(version))
        {
            StartDownload();
            return;
        }
        foreach (var app in appToPromotes) AddTexture(app);
    }

    /// <summary>True when the picture of every promoted game is in the cache (an empty catalogue: true).</summary>
    public bool CPNCheckIsImageDownloaded()
    {
        foreach (var app in appToPromotes)
        {
            if (CPNCheckDownloadedImage(ImagePath(app))) continue;
            Log.Info("Image not downloaded");
            return false;
        }
        return true;
    }

    /// <summary>True (and the version stored) when <paramref name="version"/> is higher than the one last fetched.</summary>
    public bool CPNCheckVersion(int version)
    {
        if (Config.GetCPNVersion() >= version) return false;
        Config.SetCPNVersion(version);
        return true;
    }

    /// <summary>Whether the cache file exists.</summary>
    public bool CPNCheckDownloadedImage(string path) => File.Exists(path);

    /// <summary>Writes the picture's bytes to its cache file, replacing an earlier one; failures are logged as warnings.</summary>
    public void saveImage(string path, byte[] imageBytes)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
            // Written beside and moved over, so a run that ends halfway never leaves a cut picture behind.
            string part = path + ".part";
            File.WriteAllBytes(part, imageBytes);
            File.Move(part, path, overwrite: true);
            Log.Info("Saved Data to: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Failed To Save Data to: " + path);
            Log.Warning("Error: " + e.Message);
        }
    }

    /// <summary>The cache file's bytes, or null (with a log line) when the folder or file is missing or unreadable.</summary>
    public byte[]? loadImage(string path)
    {
        string shown = path.Replace("/", "\\");
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            Log.Warning("Directory does not exist");
            return null;
        }
        if (!File.Exists(path))
        {
            Log.Info("File does not exist");
            return null;
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            Log.Info("Loaded Data from: " + shown);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Failed To Load Data from: " + shown);
            Log.Warning("Error: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The package id a store link names (between its first "=" and the next "=" or the end), or null
    /// when it has none or it could leave the cache folder: only ASCII letters, digits, '.', '_' and '-'
    /// are allowed, and no "..".
    /// </summary>
    public static string? PackageId(string? storeURL)
    {
        if (string.IsNullOrEmpty(storeURL)) return null;
        int eq = storeURL.IndexOf('=');
        if (eq < 0) return null;
        int next = storeURL.IndexOf('=', eq + 1);
        string id = next < 0 ? storeURL[(eq + 1)..] : storeURL[(eq + 1)..next];
        if (id.Length == 0 || id.Contains("..", StringComparison.Ordinal)) return null;
        foreach (char c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_' && c != '-') return null;
        return id;
    }

    /// <summary>The cache file of a promoted game (its package id must be usable, as every catalogue entry's is).</summary>
    public string ImagePath(AppInfo app) =>
        Path.Combine(savePath.Length > 0 ? savePath : Path.Combine(Application.persistentDataPath, CacheFolderName), PackageId(app.storeURL)!);

    private void StartDownload()
    {
        var games = appToPromotes.ToArray();
        _download = StartCoroutine(DownloadImages(games));
        if (!_download.IsRunning) _download = null;
    }

    /// <summary>Downloads every game's picture, one after another, into the cache, and decodes what the cache then holds.</summary>
    private IEnumerator DownloadImages(AppInfo[] games)
    {
        foreach (var app in games)
        {
            var request = WebRequests.GetBytesAsync(app.imageURL, requestOptions);
            yield return new WaitUntil(() => request.IsCompleted);
            var result = request.IsCompletedSuccessfully ? request.Result : null;
            string path = ImagePath(app);
            if (result is not { Ok: true }) Log.Error(result?.Error ?? "the request did not finish");
            else
            {
                Log.Info("Success");
                saveImage(path, result.Data!);
            }
            AddTexture(app);
        }
        _download = null;
    }

    /// <summary>Appends the texture decoded from the game's cache file, if it holds a picture.</summary>
    private void AddTexture(AppInfo app)
    {
        var bytes = loadImage(ImagePath(app));
        if (bytes == null) return;
        var texture = Texture2D.FromBytes(bytes, PackageId(app.storeURL)!);
        if (texture != null) CPN_TEXTURES.Add(texture);
    }
}
