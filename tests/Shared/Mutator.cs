using System.Text;

namespace PadHop.Testing;

/// <summary>
/// Seeded mutations of a valid input, for fuzzing readers of files and texts from outside: bytes
/// flipped, spans cut, doubled or swapped, the text cut short, and tokens that trouble JSON readers
/// put in. Mutation <c>i</c> of a seed is always the same bytes, so a failure is replayed from its
/// seed and index alone. The count per corpus is <see cref="Count"/>: PADHOP_FUZZ_COUNT when set
/// (the full corpora: 500), a smaller default in the test suite.
/// </summary>
public static class Mutator
{
    public static int Count(int suiteDefault = 80) =>
        int.TryParse(Environment.GetEnvironmentVariable("PADHOP_FUZZ_COUNT"), out int n) && n > 0 ? n : suiteDefault;

    private static readonly string[] Tokens =
    {
        "{", "}", "[", "]", "\"", ":", ",", "null", "true", "false", "-1", "0", "1e309", "-0", "NaN",
        "99999999999999999999", "2147483648", "-2147483649", "0.1e-400", "\"\"", "\"\\u0000\"", "\\", "\\u",
        "\"../../etc/passwd\"", "{\"a\":", "[[[[[[[[[[", "]]]]]]]]]]", "\"\\ud800\"", "//", "/*", "\u00e9", "\ud83c\udf89",
    };

    /// <summary>Mutation <paramref name="index"/> of <paramref name="input"/> under <paramref name="seed"/>.</summary>
    public static byte[] Mutate(byte[] input, int seed, int index)
    {
        var rng = new Random(unchecked(seed * 1_000_003 + index * 7919 + 0x5EED));
        var data = new List<byte>(input);
        int steps = 1 + rng.Next(3);
        for (int s = 0; s < steps; s++)
        {
            int n = data.Count;
            int at = n == 0 ? 0 : rng.Next(n);
            int len = n == 0 ? 0 : 1 + rng.Next(Math.Min(32, n - at));
            switch (rng.Next(8))
            {
                case 0: if (n > 0) data[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: if (n > 0) data.RemoveRange(at, len); break;
                case 2: if (n > 0) data.InsertRange(at, data.GetRange(at, len)); break;
                case 3: data.RemoveRange(at, n - at); break;
                case 4: data.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)])); break;
                case 5:
                {
                    // A literal (digits or a quoted run) replaced by a token.
                    int d = data.FindIndex(at, b => b is (byte)'"' or >= (byte)'0' and <= (byte)'9');
                    if (d < 0) break;
                    int end = d + 1;
                    while (end < data.Count && data[end] != (byte)'"' && data[end] != (byte)',' && data[end] != (byte)'}') end++;
                    data.RemoveRange(d, Math.Min(end + 1, data.Count) - d);
                    data.InsertRange(d, Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)]));
                    break;
                }
                case 6:
                {
                    int other = n == 0 ? 0 : rng.Next(n);
                    if (n == 0 || other == at) break;
                    (data[at], data[other]) = (data[other], data[at]);
                    break;
                }
                default:
                    for (int k = rng.Next(1, 8); k > 0; k--) data.Insert(Math.Min(at, data.Count), (byte)rng.Next(256));
                    break;
            }
        }
        return data.ToArray();
    }

    public static string MutateText(string input, int seed, int index) =>
        Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(input), seed, index));

    /// <summary>A short, printable view of an input for a failure message.</summary>
    public static string Show(byte[] input) =>
        input.Length <= 400 ? Encoding.UTF8.GetString(input) : Encoding.UTF8.GetString(input, 0, 400) + $"… ({input.Length} bytes)";
}
