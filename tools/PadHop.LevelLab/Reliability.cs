using System.Globalization;

namespace PadHop.LevelLab;

/// <summary>The lab's long runs: the monkey over the whole game and the soak over every level.</summary>
internal static class Reliability
{
    /// <summary>Runs the monkey for <paramref name="minutes"/> simulated minutes; 0 when it found nothing.
    /// Without a seed one is drawn (and printed, to replay the run); <paramref name="tracePath"/> gets every action.</summary>
    public static int Monkey(string content, double minutes, int? seed, string? tracePath)
    {
        using var trace = tracePath == null ? null : new StreamWriter(tracePath);
        int s = seed ?? Random.Shared.Next(1, int.MaxValue);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"monkey: seed {s}, {minutes} simulated minutes"));
        try
        {
            using var monkey = new MonkeyRun(new MonkeyOptions { Seed = s, Minutes = minutes, ContentRoot = content, OnAction = trace == null ? null : trace.WriteLine });
            var report = monkey.Run();
            Console.WriteLine(report.Summary());
            Console.WriteLine("final state: " + report.FinalState);
            return 0;
        }
        catch (MonkeyFailure e)
        {
            Console.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>Plays every level with a map and a recorded solution <paramref name="loops"/> times in this
    /// process (see <see cref="LevelSoak"/>); 0 when nothing leaked and every level was won each time.</summary>
    public static int Soak(string content, int loops, int[] levels)
    {
        try
        {
            using var soak = new LevelSoak(content);
            var report = soak.Run(loops, levels.Length > 0 ? levels : null, Console.WriteLine);
            Console.WriteLine(report.Summary());
            return 0;
        }
        catch (SoakFailure e)
        {
            Console.WriteLine("soak failed: " + e.Message);
            return 1;
        }
    }
}
