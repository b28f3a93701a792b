using PadHop.Engine;
using PadHop.Sdk.Analytics;

namespace PadHop.Sdk.Social;

/// <summary>
/// The social SDK: initialisation and the application-activation report. Call it on the main
/// thread; callbacks run there.
/// </summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK. <paramref name="onInitComplete"/> runs when it is done;
    /// <paramref name="onHideGame"/> runs with false when one of the SDK's own screens covers the
    /// game and with true when the game is shown again.</summary>
    void Initialize(Action? onInitComplete, Action<bool>? onHideGame);

    /// <summary>Reports that the application was activated (opened or brought back).</summary>
    void ActivateApp();
}

/// <summary>
/// The desktop social SDK: it initialises at once (the completion callback runs inside
/// <see cref="Initialize"/>), writes one log line per activation report, and shows no screens of
/// its own, so it never hides the game.
/// </summary>
public sealed class SocialService : ISocialService
{
    private static readonly RuntimeSlot<ISocialService> Slot = new();
    private readonly string _identifier;

    /// <summary>The service of the current runtime (the desktop one unless a test set a double).</summary>
    public static ISocialService Current
    {
        get => Slot.Get(static rt => new SocialService(rt));
        set => Slot.Set(value);
    }

    public SocialService(Runtime runtime) { _identifier = runtime.App.Identifier; }

    public bool IsInitialized { get; private set; }

    /// <summary>Activation reports made in this run.</summary>
    public int Activations { get; private set; }

    public void Initialize(Action? onInitComplete, Action<bool>? onHideGame)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            Log.Info($"Social: initialised for {_identifier}");
        }
        if (onInitComplete == null) return;
        try { onInitComplete(); }
        catch (Exception e) { Log.Error($"Social: the game's initialisation handler threw: {e}"); }
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("Social: activation reported before initialisation; ignored");
            return;
        }
        Activations++;
        Log.Info($"Social: app activated ({_identifier})");
    }
}
