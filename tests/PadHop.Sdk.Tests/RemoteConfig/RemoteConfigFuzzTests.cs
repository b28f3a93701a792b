/*
 * Feeds seeded mutations of the shipped configuration through a real HTTP fetch and checks that
 * each one is either taken quietly or refused cleanly. The test puts a damaged body into a field,
 * the loopback server sends that field, and the service fetches it. An accepted document is
 * activated and its values are read as every type. Failure messages carry the mutation's number
 * and content so that a case can be repeated.
 */
using System.Text;
using System.Text.Json;
using PadHop.Engine;
using PadHop.Sdk.RemoteConfig;
using PadHop.Testing;

namespace PadHop.Sdk.Tests.RemoteConfig;

/// <summary>Damaged configuration documents served over HTTP: seeded mutations of the shipped one.
/// A fetch never throws past its task, says one line when it refuses a document, and every value
/// it takes reads as text and either reads as its type or refuses with a format error.</summary>
public sealed class RemoteConfigFuzzTests : IDisposable
{
    /// <summary>
    /// Shared between the test and the server's handler, which reads it at each request. It has to
    /// be set before the fetch starts.
    /// </summary>
    private byte[] _body = Array.Empty<byte>();
    private readonly LoopbackServer _server;

    public RemoteConfigFuzzTests() =>
        _server = new LoopbackServer((context, _) => LoopbackServer.Respond(context, 200, _body));

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Walks up from the test's output folder to the one holding PadHop.slnx, so the lookup does
    /// not depend on how deep the build output lies.
    /// </summary>
    private static byte[] ShippedDocument()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "PadHop.slnx"))) return File.ReadAllBytes(Path.Combine(d.FullName, "content", "remote-config.json"));
        throw new DirectoryNotFoundException("content/remote-config.json");
    }

    [Fact]
    public void AMutatedDocumentIsTakenOrRefusedWithOneLine()
    {
        var seed = ShippedDocument();
        using var t = new SdkTestRuntime(JsonSerializer.Serialize(new Dictionary<string, object> { ["remoteConfigUrl"] = _server.Url + "config.json" }));
        var config = RemoteConfigService.Current;
        // taken counts the accepted documents for the check after the loop.
        int count = Mutator.Count(), taken = 0;
        for (int i = 0; i < count; i++)
        {
            // The seed 11 and the index i select the mutation, and both go into the failure text.
            _body = Mutator.Mutate(seed, 11, i);
            string where = $"mutation {i} (seed 11)";
            // A fresh capture for each mutation, so the lines counted below belong to this fetch
            // alone.
            using var log = Log.Capture();
            Task fetch;
            // A zero interval keeps the service from answering with values it already holds, which
            // would leave the new body untested. A fetch that never ends surfaces as a timeout and
            // is turned into a failure that shows the body.
            try { fetch = t.Finish(config.FetchAsync(TimeSpan.Zero)); }
            catch (TimeoutException) { throw new Xunit.Sdk.XunitException($"{where}: the fetch never ended\n{Mutator.Show(_body)}"); }
            int said = log.Count(LogLevel.Warning) + log.Count(LogLevel.Error);
            if (fetch.IsCompletedSuccessfully)
            {
                Assert.True(said == 0, $"{where}: taken, yet it logged:\n{string.Join("\n", log.Texts)}");
                // Fetched values are not visible until activated, so this must come before
                // AllValues is read.
                t.Await(config.ActivateAsync());
                taken++;
                foreach (var (key, value) in config.AllValues)
                {
                    Assert.NotNull(value.StringValue);
                    // Many values are not numbers or booleans, so a FormatException is a correct
                    // answer here. Another exception type fails the test.
                    foreach (var read in new Func<object>[] { () => value.LongValue, () => value.DoubleValue, () => value.BooleanValue })
                    {
                        try { read(); }
                        catch (FormatException) { }
                        catch (Exception e) { throw new Xunit.Sdk.XunitException($"{where}: reading {key} threw {e.GetType().Name}: {e.Message}\n{Mutator.Show(_body)}"); }
                    }
                }
            }
            else
            {
                Assert.True(fetch.Exception?.InnerException is RemoteConfigFetchException, $"{where}: the fetch failed with {fetch.Exception?.InnerException?.GetType().Name}\n{Mutator.Show(_body)}");
                Assert.True(said == 1, $"{where}: refused with {said} lines:\n{string.Join("\n", log.Texts)}\n{Mutator.Show(_body)}");
            }
        }
        // Guards the test itself: at least one document must be taken and one refused, otherwise a
        // branch above was never run. This needs a count of two or more.
        Assert.InRange(taken, 1, count - 1);
    }
}
