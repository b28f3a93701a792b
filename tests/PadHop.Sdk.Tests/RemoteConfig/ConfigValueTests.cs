/*
 * Tables of texts for the typed reads of a ConfigValue. A row whose expected value is null means
 * that the read must throw a FormatException instead of falling back to a default. Each value is
 * built directly from text, so neither a runtime nor a server is needed.
 */
using System.Text.Json;
using PadHop.Sdk.RemoteConfig;

namespace PadHop.Sdk.Tests.RemoteConfig;

public sealed class ConfigValueTests
{
    [Theory]
    [InlineData("1", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("yes", true)]
    [InlineData("On", true)]
    [InlineData("0", false)]
    [InlineData("False", false)]
    [InlineData("no", false)]
    [InlineData("off", false)]
    [InlineData("maybe", null)]
    [InlineData("", null)]
    [InlineData("2", null)]
    public void BooleansReadTheUsualWords(string text, bool? expected)
    {
        var value = new ConfigValue(text, ValueSource.Remote);
        // The read sits inside the lambda because the conversion happens in the property. Building
        // the value from bad text does not throw.
        if (expected is bool b) Assert.Equal(b, value.BooleanValue);
        else Assert.Throws<FormatException>(() => value.BooleanValue);
    }

    /// <summary>
    /// The table reaches the upper edge of long: 9223372036854775807 is read, and one more is
    /// refused rather than wrapped. "6.0" and "1e3" are whole numbers in value but not integer
    /// text.
    /// </summary>
    [Theory]
    [InlineData("6", 6L)]
    [InlineData(" -12 ", -12L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("9223372036854775808", null)]
    [InlineData("6.0", null)]
    [InlineData("1e3", null)]
    [InlineData("six", null)]
    public void LongsReadIntegerText(string text, long? expected)
    {
        var value = new ConfigValue(text, ValueSource.Remote);
        if (expected is long l) Assert.Equal(l, value.LongValue);
        else Assert.Throws<FormatException>(() => value.LongValue);
    }

    /// <summary>
    /// "2,5" must be refused. Reading the comma as a group separator would silently give 25.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5)]
    [InlineData("1e3", 1000.0)]
    [InlineData("-0.125", -0.125)]
    [InlineData("7", 7.0)]
    [InlineData("2,5", null)]
    [InlineData("", null)]
    public void DoublesReadInvariantText(string text, double? expected)
    {
        var value = new ConfigValue(text, ValueSource.Remote);
        if (expected is double d) Assert.Equal(d, value.DoubleValue);
        else Assert.Throws<FormatException>(() => value.DoubleValue);
    }
}
