using PadHop.Engine;
using PadHop.Sdk.Social;

/// <summary>
/// Starts the social SDK at launch and reports the application's activation to it: at once when the
/// SDK is already initialised, otherwise once its initialisation completes. While one of the SDK's
/// own screens hides the game, the game stands still (time scale 0). The first copy becomes
/// <see cref="instance"/> and survives scene loads; a later copy is left alone but reports too.
/// </summary>
public class SocialManager : Behaviour
{
    /// <summary>The live manager.</summary>
    public static SocialManager? instance;

    private static ISocialService Social => SocialService.Current;

    protected override void Awake()
    {
        if (!RuntimeObjects.IsLive(instance))
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        if (Social.IsInitialized) Social.ActivateApp();
        else Social.Initialize(InitCallback, OnHideGame);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static void InitCallback()
    {
        if (Social.IsInitialized) Social.ActivateApp();
        else Log.Info("Failed to Initialize the Social SDK");
    }

    /// <summary>The SDK hides the game (false) or shows it again (true).</summary>
    public static void OnHideGame(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;
}
