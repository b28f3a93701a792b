/*
 * Checks the game's helpers for JSON layout, enum parsing, sequences and text files by their
 * results alone. The two data tables feed the theories, one row per run, while the facts hold
 * their own input. The enum tests set the strict overloads, which take a default, against the
 * lenient one that throws. Only the last test touches the disk, in a folder of its own that it
 * deletes even when an assertion fails.
 */
using System.Text;
using Corbel;
using PadHop.Engine;

namespace PadHop.Game.Tests.utils;

public class UtilsTests
{
    /// <summary>
    /// Joins with the platform's line break, so a row matches only if the formatter breaks lines
    /// with Environment.NewLine too.
    /// </summary>
    private static string Lines(params string[] lines) => string.Join(Environment.NewLine, lines);

    /// <summary>
    /// Each depth adds four spaces: in "[1,[2,3]]" the inner bracket opens at depth 1, so 2 and 3
    /// stand eight spaces in and its closing bracket goes back to four. A colon outside a string
    /// gains one space after it.
    /// </summary>
    public static TheoryData<string, string> PrettyCases => new()
    {
        { "[1,[2,3]]", Lines("[", "    1,", "    [", "        2,", "        3", "    ]", "]") },
        { "{a:1}", Lines("{", "    a: 1", "}") },
        // Brackets, commas and colons inside strings are copied as they are.
        { "{\"k\":\"[a,b]:{c}\"}", Lines("{", "    \"k\": \"[a,b]:{c}\"", "}") },
        // An escaped quote (one backslash) does not end the string …
        { "[\"a\\\",b\"]", Lines("[", "    \"a\\\",b\"", "]") },
        // … a quote after two backslashes does.
        { "[\"a\\\\\",b]", Lines("[", "    \"a\\\\\",", "    b", "]") },
        // Spaces and line breaks already there are copied too.
        { "[ 1 ]", Lines("[", "     1 ", "]") },
        // Surplus closing brackets stay at the margin instead of indenting below zero.
        { "]]", Lines("", "]", "]") },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(PrettyCases))]
    public void FormatJsonLaysTheTextOut(string input, string expected) =>
        Assert.Equal(expected, CPrettyJSON.FormatJson(input));

    /// <summary>
    /// Pear has the value 5 but the position 2, so a helper that mixes up value and position is
    /// caught.
    /// </summary>
    public enum Fruit { None, Apple, Pear = 5 }

    /// <summary>
    /// Where the text has the wrong case or is a number, the default differs from what a lenient
    /// parse would find: "5" would be Pear, but the row expects None.
    /// </summary>
    public static TheoryData<string?, Fruit, bool, Fruit, Fruit> EnumCases => new()
    {
        // text, default → TryParse result, TryParse value, two-argument Parse
        { "Apple", Fruit.Pear, true, Fruit.Apple, Fruit.Apple },
        { "apple", Fruit.Pear, false, Fruit.Pear, Fruit.Pear },
        { "none", Fruit.Apple, false, Fruit.Apple, Fruit.Apple },
        { "5", Fruit.None, false, Fruit.None, Fruit.None },
        { "", Fruit.Pear, false, Fruit.Pear, Fruit.Pear },
        { null, Fruit.Pear, false, Fruit.Pear, Fruit.Pear },
        { "Kiwi", Fruit.Apple, false, Fruit.Apple, Fruit.Apple },
    };

    [Theory]
    [MemberData(nameof(EnumCases))]
    public void EnumTryParseAndDefaultParseTakeOnlyExactNames(string? text, Fruit fallback, bool found, Fruit value, Fruit parsed)
    {
        Assert.Equal(found, CEnumUtils<Fruit>.TryParse(text, out var v, fallback));
        Assert.Equal(value, v);
        Assert.Equal(parsed, CEnumUtils<Fruit>.Parse(text, fallback));
        // The two-argument TryParse defaults to the value 0.
        Assert.Equal(found, CEnumUtils<Fruit>.TryParse(text, out var z));
        // Without a fallback a miss gives None: "apple" leaves Pear in v but None in z.
        Assert.Equal(found ? value : Fruit.None, z);
    }

    [Fact]
    public void EnumParseIsLenientAndThrowsOnNonsense()
    {
        // Unlike the overloads with a default, this one ignores case and takes numbers, so
        // swapping one for the other changes which texts are accepted.
        Assert.Equal(Fruit.None, CEnumUtils<Fruit>.Parse("none"));
        Assert.Equal(Fruit.Pear, CEnumUtils<Fruit>.Parse("PEAR"));
        Assert.Equal(Fruit.Pear, CEnumUtils<Fruit>.Parse("5"));
        Assert.ThrowsAny<ArgumentException>(() => CEnumUtils<Fruit>.Parse("Kiwi"));
        Assert.ThrowsAny<ArgumentException>(() => CEnumUtils<Fruit>.Parse(""));
        Assert.Equal(new[] { Fruit.None, Fruit.Apple, Fruit.Pear }, CEnumUtils<Fruit>.GetValues());
        // Counts the members, 3, and not the highest value plus one, which would be 6.
        Assert.Equal(3, CEnumUtils<Fruit>.GetLength());
    }

    [Fact]
    public void ForEachVisitsInOrderAndLetsAnExceptionThrough()
    {
        var seen = new List<int>();
        Enumerable.Range(1, 4).ForEach(seen.Add);
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);

        seen.Clear();
        Assert.Throws<InvalidOperationException>(() =>
            Enumerable.Range(1, 4).ForEach(i => { if (i == 3) throw new InvalidOperationException(); seen.Add(i); }));
        // The action throws before it adds 3, and 4 is never reached, so just 1 and 2 remain.
        Assert.Equal(new[] { 1, 2 }, seen);
    }

    [Fact]
    public void TextFilesReadWithPlainLineEndsAndWriteWithoutAByteOrderMark()
    {
        string dir = Path.Combine(Path.GetTempPath(), "padhop-utils-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "a.txt");
            File.WriteAllText(path, "one\r\ntwo\rthree\nfour");
            // "\r\n", "\r" and "\n" each become one "\n", and the last line gains one that the
            // file does not have.
            Assert.Equal("one\ntwo\nthree\nfour\n", CTxtManager.Read(path));

            // Writing over a longer file truncates it; no byte-order mark is written.
            CTxtManager.Write(path, "é");
            // "é" is two bytes in UTF-8; a byte-order mark would add three in front, and a file
            // left at its old length would still hold 19 bytes.
            Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(path));
            CTxtManager.Write(path, "");
            // An empty file gives empty text with no added line break, which keeps it apart from
            // the null of a missing file.
            Assert.Equal("", CTxtManager.Read(path));

            File.WriteAllText(path, "{\"a\": [1, 2]}");
            Assert.Equal(2, (int)CTxtManager.LoadJson(path)!["a"]![1]!);

            using var log = Log.Capture();
            Assert.Null(CTxtManager.Read(Path.Combine(dir, "missing.txt")));
            Assert.Null(CTxtManager.LoadJson(Path.Combine(dir, "missing.txt")));
            // Neither call throws on a missing file; the two together log two errors.
            Assert.Equal(2, log.Count(LogLevel.Error));
        }
        finally { Directory.Delete(dir, true); }
    }
}
