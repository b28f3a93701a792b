/// <summary>
/// The tuning values the remote configuration sets for the advert, consent and cross-promotion
/// managers, with their built-in values until the first apply: the advert manager's interstitial
/// spacing (three values nothing reads), the consent form flag (nothing reads it) and the
/// cross-promotion switch and catalogue text. <see cref="AnalyticsManager"/> writes them; the
/// cross-promotion manager reads them and sets <see cref="CatalogueChanged"/> to download the
/// catalogue's pictures.
/// </summary>
public static class RemoteTuning
{
    public static int TIME_SHOWREWARD_NOT_SHOWINTERTITIAL = 20;
    public static int TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL = 20;
    public static int MIN_LEVEL_NOT_SHOWINTERTITIAL = 4;
    /// <summary>The cross-promotion catalogue as JSON text; empty until the configuration brings one.</summary>
    public static string CPN_DATA_TEXT = "";
    /// <summary>Whether the cross-promotion popup may show.</summary>
    public static bool ENABLE_CPN = true;
    public static bool HasUserConsentForm;

    /// <summary>Called right after a new catalogue text has been stored.</summary>
    public static Action? CatalogueChanged;

    /// <summary>Back to the values of a fresh process (tests and tools that run many sessions).</summary>
    public static void ResetToProcessDefaults()
    {
        TIME_SHOWREWARD_NOT_SHOWINTERTITIAL = 20;
        TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL = 20;
        MIN_LEVEL_NOT_SHOWINTERTITIAL = 4;
        CPN_DATA_TEXT = "";
        ENABLE_CPN = true;
        HasUserConsentForm = false;
        CatalogueChanged = null;
    }
}
