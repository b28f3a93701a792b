using System.Globalization;
using System.Text.Json;
using PadHop.Engine;
using PadHop.Sdk.Ads;
using PadHop.Sdk.Analytics;

namespace PadHop.Sdk.Consent;

/// <summary>
/// The desktop consent SDK. Whether consent is required is the setting "ads.consentRequired"; the
/// player's choice is kept in consent.json in the data folder (<c>{"choice": "accepted" | "refused",
/// "time": ISO-8601 UTC}</c>, written atomically) and holds for later runs until
/// <see cref="Reset"/>. When consent is required and no choice is stored, the form is a dialog in
/// the window with "Accept" ("btnConsentAccept") and "Refuse" ("btnConsentRefuse"). Adverts may be
/// requested when consent is not required or the player accepted. "ads.consentUpdateFails" makes
/// the information update fail, as it does without a connection.
/// </summary>
public sealed class ConsentService : IConsentService
{
    public const string FileName = "consent.json";
    /// <summary>Error: the information update could not reach the consent service.</summary>
    public const int ErrorUpdateFailed = 2;
    /// <summary>Error: the form was asked for before an information update, or while it is showing.</summary>
    public const int ErrorInvalidOperation = 3;

    private static readonly RuntimeSlot<IConsentService> Slot = new();

    private readonly Runtime _runtime;
    private bool _required, _updated;
    private ConsentDialog? _dialog;
    private Action<FormError?>? _formCallback;

    /// <summary>The service of the current runtime (the desktop one unless a test set a double).</summary>
    public static IConsentService Current
    {
        get => Slot.Get(static rt => new ConsentService(rt));
        set => Slot.Set(value);
    }

    public ConsentService(Runtime runtime)
    {
        _runtime = runtime;
        Settings = AdSettings.From(runtime.App.Settings);
        FilePath = Path.Combine(runtime.App.DataPath, FileName);
        Choice = ReadChoice(FilePath);
        Status = Choice == ConsentChoice.None ? ConsentStatus.Unknown : ConsentStatus.Obtained;
    }

    /// <summary>The test behaviour (read from settings; tests may replace it).</summary>
    public AdSettings Settings { get; set; }

    /// <summary>consent.json in the data folder.</summary>
    public string FilePath { get; }

    public ConsentStatus Status { get; private set; }
    public ConsentChoice Choice { get; private set; }
    public bool IsConsentFormAvailable => _updated && _required;
    public bool CanRequestAds => Status == ConsentStatus.NotRequired || (Status == ConsentStatus.Obtained && Choice == ConsentChoice.Accepted);
    /// <summary>True while the consent dialog is on screen.</summary>
    public bool IsFormShowing => _dialog != null;

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var settings = Settings;
        Post(() =>
        {
            if (settings.ConsentUpdateFails)
            {
                var error = new FormError(ErrorUpdateFailed, "the consent information could not be updated: no connection (ads.consentUpdateFails)");
                Log.Warning("Consent: " + error.Message);
                SdkEvents.Raise(onComplete, error, "consent information");
                return;
            }
            _updated = true;
            _required = settings.ConsentRequired;
            Status = !_required ? ConsentStatus.NotRequired
                : Choice == ConsentChoice.None ? ConsentStatus.Required
                : ConsentStatus.Obtained;
            Log.Info($"Consent: information updated: {Status}" + (parameters?.TagForUnderAgeOfConsent == true ? " (player tagged under the age of consent)" : ""));
            SdkEvents.Raise(onComplete, null, "consent information");
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (_dialog != null)
        {
            Answer(onComplete, new FormError(ErrorInvalidOperation, "the consent form is already showing"));
            return;
        }
        if (!_updated)
        {
            Answer(onComplete, new FormError(ErrorInvalidOperation, "request a consent information update before the form"));
            return;
        }
        if (Status != ConsentStatus.Required)
        {
            Answer(onComplete, null);
            return;
        }
        _formCallback = onComplete;
        _dialog = new ConsentDialog(_runtime.App.Settings.ProductName, () => Choose(ConsentChoice.Accepted), () => Choose(ConsentChoice.Refused));
        Log.Info("Consent: showing the consent form");
    }

    public void Reset()
    {
        if (File.Exists(FilePath))
        {
            try { File.Delete(FilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Consent: could not delete {FilePath}: {e.Message}"); }
        }
        Choice = ConsentChoice.None;
        Status = ConsentStatus.Unknown;
        _updated = false;
        _required = false;
        if (_dialog != null)
        {
            _dialog.Close();
            _dialog = null;
            var callback = _formCallback;
            _formCallback = null;
            if (callback != null) Answer(callback, new FormError(ErrorInvalidOperation, "the consent form was dismissed by a reset"));
        }
        Log.Info("Consent: stored choice forgotten");
    }

    private void Choose(ConsentChoice choice)
    {
        if (_dialog == null) return;
        _dialog.Close();
        _dialog = null;
        Choice = choice;
        Status = ConsentStatus.Obtained;
        string text = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["choice"] = choice == ConsentChoice.Accepted ? "accepted" : "refused",
            ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
        });
        SdkFiles.WriteAtomic(FilePath, text);
        Log.Info("Consent: the player " + (choice == ConsentChoice.Accepted ? "accepted" : "refused"));
        var callback = _formCallback;
        _formCallback = null;
        SdkEvents.Raise(callback, null, "consent form");
    }

    /// <summary>The choice stored in <paramref name="path"/>; a missing or unreadable file is no choice.</summary>
    private static ConsentChoice ReadChoice(string path)
    {
        var text = SdkFiles.ReadOrNull(path);
        if (text == null) return ConsentChoice.None;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("choice", out var c) && c.ValueKind == JsonValueKind.String)
            {
                switch (c.GetString())
                {
                    case "accepted": return ConsentChoice.Accepted;
                    case "refused": return ConsentChoice.Refused;
                }
            }
        }
        catch (JsonException) { }
        Log.Warning($"Consent: {path} does not hold a choice; the player will be asked again");
        return ConsentChoice.None;
    }

    private void Answer(Action<FormError?> callback, FormError? error)
    {
        if (error != null) Log.Warning("Consent: " + error.Message);
        Post(() => SdkEvents.Raise(callback, error, "consent form"));
    }

    private void Post(Action action) => _runtime.Dispatcher.Post(action);
}
