/*
 * Drives the consent service through the start-up sequence a game performs, an info update
 * followed by the form if one is required, and checks what it reports, shows and stores. RunFlow
 * carries that sequence: it collects callback results in order, steps the overlay runtime's frames
 * and clicks an answer button when given one. The tests then read the status, the choice and
 * whether ads may be requested. ConsentService.Current belongs to the runtime now open, so a test
 * creates an OverlayRuntime before asking for it. A last test covers the social service's
 * initialisation and activation count.
 */
using PadHop.Engine;
using PadHop.Sdk.Consent;
using PadHop.Sdk.Social;
using PadHop.Sdk.Tests.Ads;

namespace PadHop.Sdk.Tests.Consent;

public sealed class ConsentTests
{
    private const string Accept = "btnConsentAccept", Refuse = "btnConsentRefuse";

    /// <summary>Runs the start-up flow the game runs: update, then the form if required. Returns the
    /// results in order ("update:ok", "form:ok" or the error codes).</summary>
    private static List<string> RunFlow(OverlayRuntime o, IConsentService consent, string? answer)
    {
        // Both callbacks append to this list, so its order shows which finished first. A failed
        // update adds its code and stops there, because the form is asked for only inside the
        // successful branch.
        var results = new List<string>();
        consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), e =>
        {
            results.Add("update:" + (e == null ? "ok" : e.ErrorCode.ToString()));
            if (e == null) consent.LoadAndShowConsentFormIfRequired(f => results.Add("form:" + (f == null ? "ok" : f.ErrorCode.ToString())));
        });
        o.Frames(3);
        if (answer != null)
        {
            // With an answer expected, both buttons must be up while the list still holds just the
            // update result: the form's callback may not run before the click.
            Assert.True(o.OnScreen(Accept) && o.OnScreen(Refuse));
            Assert.Equal(["update:ok"], results);
            o.Seconds(2); // the form waits for the player
            o.Click(answer);
            o.Frames(1);
        }
        // Reached with or without an answer. With a null answer this proves that no form is on
        // screen after the three frames.
        Assert.False(o.OnScreen(ConsentDialog.CanvasName));
        return results;
    }

    /// <summary>
    /// The rows cover no consent needed, accepted and refused. Obtained means that the player
    /// answered, not that they agreed: the refused row has status Obtained and yet CanRequestAds is
    /// false.
    /// </summary>
    [Theory]
    [InlineData(false, null, ConsentStatus.NotRequired, ConsentChoice.None, true)]
    [InlineData(true, Accept, ConsentStatus.Obtained, ConsentChoice.Accepted, true)]
    [InlineData(true, Refuse, ConsentStatus.Obtained, ConsentChoice.Refused, false)]
    public void TheFormShowsOnlyWhenRequiredAndTheChoiceHoldsForLaterRuns(bool required, string? answer, ConsentStatus status, ConsentChoice choice, bool canRequestAds)
    {
        string settings = $$"""{ "ads": { "consentRequired": {{(required ? "true" : "false")}} } }""";
        // The test owns this folder because the stored choice has to outlast the first runtime and
        // be read by the second. The finally block removes it even when an assertion fails.
        string data = Path.Combine(Path.GetTempPath(), "padhop-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            FirstAndSecondRun(settings, data, required, answer, status, choice, canRequestAds);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Opens two runtimes one after the other on the same folder. The first is disposed before the
    /// second starts, so the choice can reach the second run only through what was stored.
    /// </summary>
    private static void FirstAndSecondRun(string settings, string data, bool required, string? answer, ConsentStatus status, ConsentChoice choice, bool canRequestAds)
    {
        using (var o = new OverlayRuntime(settings, data))
        {
            var consent = ConsentService.Current;
            // Before any update the status is Unknown and ads are held back, even in the row where
            // consent turns out not to be required.
            Assert.Equal(ConsentStatus.Unknown, consent.Status);
            Assert.False(consent.CanRequestAds);

            Assert.Equal(["update:ok", "form:ok"], RunFlow(o, consent, answer));
            Assert.Equal(status, consent.Status);
            Assert.Equal(choice, consent.Choice);
            Assert.Equal(canRequestAds, consent.CanRequestAds);
            Assert.Equal(required, consent.IsConsentFormAvailable);
            // The choice file appears only in the rows where a form was answered. When consent is
            // not required nothing is written.
            Assert.Equal(required, File.Exists(Path.Combine(data, ConsentService.FileName)));
        }

        // The next run asks the consent SDK again; a stored choice answers without a form.
        using (var o = new OverlayRuntime(settings, data))
        {
            var consent = ConsentService.Current;
            Assert.Equal(["update:ok", "form:ok"], RunFlow(o, consent, answer: null));
            Assert.Equal(status, consent.Status);
            Assert.Equal(canRequestAds, consent.CanRequestAds);
        }
    }

    [Fact]
    public void AFailedUpdateReportsItsErrorAndAFormBeforeAnUpdateIsRefused()
    {
        using var o = new OverlayRuntime("""{ "ads": { "consentRequired": true, "consentUpdateFails": true } }""");
        var consent = ConsentService.Current;
        FormError? early = null;
        // Asks for the form with no update made. The error is read after RunFlow, which also gives
        // the callback frames in which to arrive.
        consent.LoadAndShowConsentFormIfRequired(e => early = e);
        // The failed update leaves a single entry. There is no form entry, since RunFlow does not
        // go on after an error.
        Assert.Equal(["update:2"], RunFlow(o, consent, answer: null));
        Assert.Equal(ConsentService.ErrorInvalidOperation, early?.ErrorCode);
        Assert.Equal(ConsentStatus.Unknown, consent.Status);
        Assert.False(consent.CanRequestAds);
    }

    [Fact]
    public void ResetForgetsTheChoiceAndAnUnreadableFileCountsAsNoChoice()
    {
        using var o = new OverlayRuntime("""{ "ads": { "consentRequired": true } }""");
        var consent = ConsentService.Current;
        RunFlow(o, consent, Accept);
        // Reset has to remove the file as well as the status in memory, otherwise the next start
        // would bring the old choice back. The second flow then shows the form again and takes the
        // opposite answer.
        consent.Reset();
        Assert.False(File.Exists(Path.Combine(o.T.DataDir, ConsentService.FileName)));
        Assert.Equal(ConsentStatus.Unknown, consent.Status);
        RunFlow(o, consent, Refuse);
        Assert.False(consent.CanRequestAds);

        // This text lacks its closing brace and names no known choice. Reading it must give None
        // and a log line, not an exception.
        File.WriteAllText(Path.Combine(o.T.DataDir, ConsentService.FileName), "{ \"choice\": \"maybe\"");
        using var log = Log.Capture();
        // A second service built directly on the same runtime reads the file anew, while the
        // current one would still hold its choice in memory. The log capture has to be open before
        // this.
        var reread = new ConsentService(o.Rt);
        Assert.Equal(ConsentChoice.None, reread.Choice);
        Assert.True(log.Contains("does not hold a choice"));
    }

    [Fact]
    public void TheSocialSdkInitialisesAtOnceAndReportsActivation()
    {
        using var o = new OverlayRuntime();
        using var log = Log.Capture();
        var social = (SocialService)SocialService.Current;
        // Activation before initialisation is not counted, so the count is still 0 here and
        // becomes 1 after the later call.
        social.ActivateApp();
        Assert.Equal(0, social.Activations);

        bool done = false;
        // The callback copies IsInitialized, so done is true only if the flag was already set when
        // the callback ran. No frame is stepped in between, which proves that initialisation
        // finishes inside the call.
        social.Initialize(() => done = social.IsInitialized, null);
        Assert.True(done);
        social.ActivateApp();
        Assert.Equal(1, social.Activations);
        Assert.True(log.Contains("Social: app activated (com.padhop.game)"));
    }
}
