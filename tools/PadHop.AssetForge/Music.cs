/*
 * Composes two looping tracks note by note and writes them to disk. Tracks builds each tune in a
 * Song, whose two equally long buffers are filled bar by bar by the instrument methods; these
 * place notes in beats and add them through Voice, Bell and Noise with wrap on. Lead holds what
 * should echo and Rest what should stay dry, and Master, called last, combines them and sets the
 * loudness. Write then stores a track as WAV, or as Ogg Vorbis when FindOggEncoder has found an
 * encoder, and decodes the Ogg to check its length.
 */
using System.Diagnostics;
using NVorbis;
using static PadHop.AssetForge.Synth;

namespace PadHop.AssetForge;

/// <summary>A finished background track: samples in [-1, 1] at <see cref="Music.Rate"/>, one exact loop.</summary>
public sealed record Track(string Name, double[] Samples, string Description);

/// <summary>
/// The two background loops. Every note is written into a ring the length of the loop, so a
/// note (or an echo) that rings past the end carries on at the start: the last sample flows
/// into the first and the loop has no seam to click at.
/// </summary>
public static class Music
{
    /// <summary>Music is mono at 22 050 Hz: half the size, and nothing in it needs more.</summary>
    public const int Rate = 22050;

    /// <summary>A note: start and length in beats, pitch as a MIDI number.</summary>
    readonly record struct N(double At, double Len, int Pitch);

    /// <summary>
    /// Four beats to a bar are assumed throughout. At 120 BPM, 24 bars are 96 beats of 0.5 s, so 48
    /// s or 1,058,400 samples; 20 bars at 100 BPM give the same length.
    /// </summary>
    sealed class Song(int bpm, int bars)
    {
        public readonly double Beat = 60.0 / bpm;
        public readonly int Bars = bars;
        /// <summary>
        /// Holds what Master echoes. It must stay as long as Rest, because Master reads both with
        /// one index.
        /// </summary>
        public readonly double[] Lead = new double[(int)Math.Round(bars * 4 * 60.0 / bpm * Rate)];
        /// <summary>
        /// Accompaniment, mixed without echo.
        /// </summary>
        public readonly double[] Rest = new double[(int)Math.Round(bars * 4 * 60.0 / bpm * Rate)];
        public double Seconds(double beats) => beats * Beat;
    }

    /// <summary>
    /// Each track is synthesised only when the caller reaches it. Write picks the Ogg serial by the
    /// name "track1", and the descriptions repeat the tempo and bar count passed to Song, so change
    /// these together.
    /// </summary>
    public static IEnumerable<Track> Tracks()
    {
        yield return new("track1", HopAlong(), "“Hop Along”: C major, 120 BPM, 24 bars (48 s)");
        yield return new("track2", Breeze(), "“Breeze”: F major, 100 BPM, 20 bars (48 s)");
    }

    // ---- Track 1 ----

    static double[] HopAlong()
    {
        var s = new Song(120, 24);
        // Triads as MIDI numbers, one per bar, repeating every four bars; roots gives the bass
        // note for the same index.
        int[][] chords = [[60, 64, 67], [59, 62, 67], [57, 60, 64], [57, 60, 65]]; // C G Am F
        int[] roots = [36, 43, 45, 41];
        int[][] chordsB = [[57, 60, 65], [59, 62, 67], [59, 64, 67], [57, 60, 64], [57, 60, 65], [59, 62, 67], [60, 64, 67], [60, 64, 67]];
        int[] rootsB = [41, 43, 40, 45, 41, 43, 36, 36]; // F G Em Am F G C C

        // One list per bar, with At counted from the start of that bar. The eight bars lie over
        // the four chords played twice.
        var melodyA = new List<N>[]
        {
            [new(0, 1, 76), new(1, .5, 79), new(1.5, .5, 76), new(2, 1, 74), new(3, 1, 72)],
            [new(0, 1, 74), new(1, .5, 71), new(1.5, .5, 74), new(2, 2, 79)],
            [new(0, 1, 72), new(1, .5, 76), new(1.5, .5, 81), new(2, 1, 79), new(3, 1, 76)],
            [new(0, 1, 77), new(1, .5, 76), new(1.5, .5, 74), new(2, 2, 72)],
            [new(0, .5, 76), new(.5, .5, 76), new(1, 1, 79), new(2, 1, 84), new(3, .5, 83), new(3.5, .5, 81)],
            [new(0, 2, 79), new(2, 1, 74), new(3, 1, 79)],
            [new(0, 1, 81), new(1, .5, 79), new(1.5, .5, 76), new(2, 1, 72), new(3, 1, 76)],
            [new(0, 1, 74), new(1, .5, 72), new(1.5, .5, 74), new(2, 2, 74)],
        };
        var melodyB = new List<N>[]
        {
            [new(0, 1, 69), new(1, 1, 72), new(2, 1, 77), new(3, 1, 76)],
            [new(0, 1.5, 74), new(1.5, .5, 71), new(2, 2, 67)],
            [new(0, 1, 67), new(1, 1, 71), new(2, 1, 76), new(3, 1, 74)],
            [new(0, 2, 72), new(2, 2, 69)],
            [new(0, .5, 77), new(.5, .5, 76), new(1, 1, 77), new(2, 1, 81), new(3, 1, 79)],
            [new(0, .5, 77), new(.5, .5, 76), new(1, 1, 74), new(2, 1, 71), new(3, 1, 74)],
            [new(0, 1, 72), new(1, 1, 76), new(2, 1, 79), new(3, 1, 76)],
            [new(0, 2, 72), new(3, .5, 67), new(3.5, .5, 71)],
        };

        for (int bar = 0; bar < s.Bars; bar++)
        {
            // The form is A B A in eights: bars 8 to 15 use the B arrays, the rest cycle. Bar 13
            // takes chordsB[5] and rootsB[5], while bar 17 takes chords[1] and melodyA[1]. The B
            // arrays have exactly eight entries, so a longer middle part needs longer arrays.
            bool b = bar is >= 8 and < 16;
            int[] chord = b ? chordsB[bar - 8] : chords[bar % 4];
            int root = b ? rootsB[bar - 8] : roots[bar % 4];
            double t0 = bar * 4;
            Pad(s, t0, chord, 0.05);
            Plucks(s, t0, chord, 0.09, [0.5, 1.5, 2.5, 3.5]);
            // The third value is semitones above the root: 7 is a fifth, 12 an octave. With root
            // 36 the bar plays 36, 36, 43, 48.
            Bass(s, t0, root, [(0, 1.4, 0), (1.5, .45, 0), (2, .9, 7), (3, .9, 12)], 0.34);
            Drums(s, t0, bar, kickBeats: bar % 2 == 0 ? [0, 2] : [0, 2, 2.5], clapBeats: [1, 3], hatLevel: 0.045);

            List<N> line = b ? melodyB[bar - 8] : melodyA[bar % 8];
            // Bar 7 leaves the same phrase hanging on 74 (D); the last bar comes down to 72 (C)
            // instead, which leads into the C chord at the loop's start.
            if (bar == 23)
                line = [new(0, 1, 74), new(1, .5, 72), new(1.5, .5, 69), new(2, 2, 72)];
            foreach (var n in line)
            {
                // The tune goes to the echoed buffer, while the doubling bell below goes to Rest
                // and stays dry.
                Lead(s, t0 + n.At, n.Len, n.Pitch, 0.2);
                if (bar >= 16) // the last eight bars: a bell doubles the tune an octave up
                    Bell(s.Rest, Rate, s.Seconds(t0 + n.At), Midi(n.Pitch + 12), 0.05, 0.18, wrap: true);
            }
        }
        return Master(s, echoBeats: 0.75, echoGain: 0.28);
    }

    // ---- Track 2 ----

    static double[] Breeze()
    {
        var s = new Song(100, 20);
        int[][] chords = [[65, 69, 72], [62, 65, 69], [62, 65, 70], [60, 64, 67]]; // F Dm Bb C
        int[] roots = [41, 38, 46, 36];
        var melody = new List<N>[]
        {
            [new(0, 1, 69), new(1, 1, 72), new(2, 2, 77)],
            [new(0, 1, 76), new(1, 1, 74), new(2, 2, 69)],
            [new(0, 1, 70), new(1, 1, 74), new(2, 1, 77), new(3, 1, 74)],
            [new(0, 3, 76), new(3, 1, 72)],
            [new(0, 1, 77), new(1, .5, 79), new(1.5, .5, 77), new(2, 1, 76), new(3, 1, 72)],
            [new(0, 2, 74), new(2, 1, 77), new(3, 1, 81)],
            [new(0, 1, 79), new(1, 1, 77), new(2, 1, 74), new(3, 1, 70)],
            [new(0, 2, 72), new(2, 1, 76), new(3, 1, 79)],
        };
        // Five rounds of the four chords: melody on the lead in bars 0 to 7, the same melody on
        // bells in 8 to 15, and a thin breakdown in 16 to 19 with a single bell per bar.
        for (int bar = 0; bar < s.Bars; bar++)
        {
            int[] chord = chords[bar % 4];
            int root = roots[bar % 4];
            double t0 = bar * 4;
            Pad(s, t0, chord, 0.06);
            // Rolling arpeggio: up and down the chord in eighths.
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int k = 0; k < 8; k++)
            {
                // Steps 2 and 6 both land on the chord's top note and lift it an octave. Over 65,
                // 69, 72 the bar runs 65, 69, 84, 69 and repeats.
                int p = chord[order[k]] + (k is 2 or 6 ? 12 : 0);
                Marimba(s, t0 + k * 0.5, p, k % 2 == 0 ? 0.075 : 0.055);
            }
            Bass(s, t0, root, [(0, 1.8, 0), (2, .9, 7), (3, .45, 12), (3.5, .45, 7)], 0.32);
            bool breakdown = bar >= 16;
            Drums(s, t0, bar, kickBeats: breakdown ? [0] : [0, 2.5], clapBeats: breakdown ? [] : [2], hatLevel: 0.035);

            if (bar < 8)
                foreach (var n in melody[bar])
                    Lead(s, t0 + n.At, n.Len, n.Pitch, 0.2);
            else if (bar < 16)
                foreach (var n in melody[bar - 8])
                {
                    // The bell carries the tune an octave up with a faint lead an octave below.
                    // Unlike in HopAlong, it is written to Lead, so it echoes.
                    Bell(s.Lead, Rate, s.Seconds(t0 + n.At), Midi(n.Pitch + 12), 0.16, 0.3, wrap: true);
                    Lead(s, t0 + n.At, n.Len, n.Pitch - 12, 0.08);
                }
            else
                Bell(s.Lead, Rate, s.Seconds(t0), Midi(chord[2] + 12), 0.12, 0.5, wrap: true);
        }
        return Master(s, echoBeats: 0.75, echoGain: 0.3);
    }

    // ---- Instruments ----

    /// <summary>Sustained note envelope: soft attack, slow sag, cosine release after the note's length.</summary>
    static Func<double, double> Held(double len, double attack, double release, double level) => t =>
    {
        // A quarter sine from 0 to 1, so the note starts at silence without a click. The body then
        // sags from 1 towards 0.75. The release begins only after len, so a voice must last len
        // plus release or its tail is cut off.
        double a = t < attack ? Math.Sin(t / attack * Math.PI / 2) : 1;
        double body = 0.75 + 0.25 * Math.Exp(-t / 0.4);
        double r = t <= len ? 1 : t >= len + release ? 0 : 0.5 + 0.5 * Math.Cos((t - len) / release * Math.PI);
        return level * a * body * r;
    };

    static void Lead(Song s, double atBeat, double lenBeats, int pitch, double level)
    {
        // Sounding 92% of the written length sets repeated notes apart. One beat at 120 BPM holds
        // 0.46 s and fades out by 0.55 s, slightly into the next beat.
        double f = Midi(pitch), len = s.Seconds(lenBeats) * 0.92, rel = 0.09;
        // Vibrato of 0.45% at 5.2 Hz that grows over the first quarter second, so short notes stay
        // nearly steady.
        Func<double, double> freq = t => f * (1 + 0.0045 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, t / 0.25));
        Voice(s.Lead, Rate, s.Seconds(atBeat), len + rel, Wave.Triangle, freq, Held(len, 0.018, rel, level), wrap: true);
        // A quieter sine an octave up, following the same vibrato so the two stay in tune.
        Voice(s.Lead, Rate, s.Seconds(atBeat), len + rel, Wave.Sine, t => 2 * freq(t), Held(len, 0.018, rel, level * 0.18), wrap: true);
    }

    static void Pad(Song s, double atBeat, int[] chord, double level)
    {
        // At 120 BPM this holds 1.92 s and releases until 2.22 s, so each chord fades out under
        // the next bar's slow attack.
        double len = s.Seconds(4) * 0.96;
        foreach (var p in chord)
            foreach (var detune in new[] { -0.0025, 0.0025 })
            {
                // Two voices per note, 0.25% below and above pitch, beat slowly against each
                // other: about 1.3 times a second at middle C. Each gets half the level because
                // there are two.
                double f = Midi(p) * (1 + detune);
                Voice(s.Rest, Rate, s.Seconds(atBeat), len + 0.3, Wave.Triangle, _ => f, Held(len, 0.25, 0.3, level * 0.5), wrap: true);
            }
    }

    static void Plucks(Song s, double atBeat, int[] chord, double level, double[] beats)
    {
        foreach (var b in beats)
            foreach (var p in chord)
            {
                double f = Midi(p);
                Voice(s.Rest, Rate, s.Seconds(atBeat + b), 0.35, Wave.Sine, _ => f, t => level * Env(t, 0.003, 0.09), wrap: true);
                // A short, faint partial two octaves up marks the attack; it ends after 0.1 s
                // while the main tone runs for 0.35 s.
                Voice(s.Rest, Rate, s.Seconds(atBeat + b), 0.1, Wave.Sine, _ => 4 * f, t => level * 0.2 * Env(t, 0.001, 0.02), wrap: true);
            }
    }

    static void Marimba(Song s, double atBeat, int pitch, double level)
    {
        double f = Midi(pitch);
        Voice(s.Rest, Rate, s.Seconds(atBeat), 0.6, Wave.Sine, _ => f, t => level * Env(t, 0.002, 0.16), wrap: true);
        // The overtone at 3.93 times the pitch is deliberately not a whole multiple, which gives a
        // struck, wooden edge.
        Voice(s.Rest, Rate, s.Seconds(atBeat), 0.12, Wave.Sine, _ => 3.93 * f, t => level * 0.3 * Env(t, 0.001, 0.025), wrap: true);
    }

    static void Bass(Song s, double atBeat, int root, (double At, double Len, int Interval)[] pattern, double level)
    {
        foreach (var (at, len, iv) in pattern)
        {
            // The pattern's len is in beats, while l is in seconds, as Held and Voice expect.
            double f = Midi(root + iv), l = s.Seconds(len);
            Voice(s.Rest, Rate, s.Seconds(atBeat + at), l + 0.06, Wave.Sine, _ => f, Held(l, 0.008, 0.06, level), wrap: true);
            Voice(s.Rest, Rate, s.Seconds(atBeat + at), l + 0.06, Wave.Triangle, _ => 2 * f, Held(l, 0.008, 0.06, level * 0.18), wrap: true);
        }
    }

    static void Drums(Song s, double atBeat, int bar, double[] kickBeats, double[] clapBeats, double hatLevel)
    {
        // The kick's pitch drops from 138 Hz towards 48 Hz and is near 52 Hz after 0.1 s.
        foreach (var b in kickBeats)
            Voice(s.Rest, Rate, s.Seconds(atBeat + b), 0.3, Wave.Sine, t => 48 + 90 * Math.Exp(-t * 30),
                t => 0.42 * Env(t, 0.002, 0.09), wrap: true);
        // Seeded from the bar number, so every run yields the same noise and a change to one bar's
        // hits leaves the other bars' noise alone. Adding 1 gives bar 0 a non-zero seed.
        var rng = new Rng((uint)(7919 * (bar + 1)));
        foreach (var b in clapBeats)
            Noise(s.Rest, Rate, s.Seconds(atBeat + b), 0.2, rng, _ => 900, _ => 5000, t => 0.22 * Env(t, 0.002, 0.05), wrap: true);
        for (int k = 0; k < 8; k++)
        {
            // Eighth notes with the off-beats at full level and the beats at 55%.
            double level = hatLevel * (k % 2 == 1 ? 1.0 : 0.55);
            Noise(s.Rest, Rate, s.Seconds(atBeat + k * 0.5), 0.06, rng, _ => 6000, _ => 10000, t => level * 3 * Env(t, 0.001, 0.018), wrap: true);
        }
    }

    /// <summary>Adds the lead's echo (around the ring), mixes, softly limits and sets the level.</summary>
    static double[] Master(Song s, double echoBeats, double echoGain)
    {
        int n = s.Lead.Length;
        int d = (int)Math.Round(s.Seconds(echoBeats) * Rate);
        var mix = new double[n];
        for (int i = 0; i < n; i++)
        {
            double echo = 0, g = echoGain;
            // Three repeats, each weaker by echoGain: 0.28, 0.078 and 0.022 for track 1. In C#, %
            // keeps the sign, hence the added n: with d = 8269, sample 0 takes its first echo from
            // sample 1,050,131, near the loop's end.
            for (int k = 1; k <= 3; k++, g *= echoGain)
                echo += g * s.Lead[((i - k * d) % n + n) % n];
            mix[i] = s.Lead[i] + echo + s.Rest[i];
        }
        double peak = mix.Max(Math.Abs);
        // Scaled so that the peak stays at 1 while quieter parts rise: half the peak becomes about
        // 0.66. The mix must contain some sound, since peak is a divisor.
        for (int i = 0; i < n; i++)
            mix[i] = Math.Tanh(1.3 * mix[i] / peak) / Math.Tanh(1.3);
        // Music sits under the effects: about -17 dBFS RMS, never above -1 dBFS peak.
        double rms = Math.Sqrt(mix.Sum(v => v * v) / n);
        // The smaller gain wins, so the peak ceiling outranks the loudness target. With the peak
        // at 1 after limiting, an RMS of 0.2 gives min(0.71, 0.89) = 0.71; below an RMS of about
        // 0.16 the ceiling decides and the track ends up quieter than the target.
        double gain = Math.Min(Math.Pow(10, -17.0 / 20) / rms, Math.Pow(10, -1.0 / 20) / mix.Max(Math.Abs));
        for (int i = 0; i < n; i++)
            mix[i] *= gain;
        return mix;
    }

    // ---- Files ----

    public static string? FindOggEncoder()
    {
        // Walks PATH, split at colons as on Unix, and takes the first match. Null means no
        // encoder, which Write answers with a WAV.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "oggenc");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Writes the track as WAV, then, when an encoder is given, as Ogg Vorbis in its place (and
    /// checks that NVorbis decodes it to the same length). Returns the file and what was done.
    /// </summary>
    public static (string Path, string How) Write(Track track, string dir, string? oggenc)
    {
        Directory.CreateDirectory(dir);
        string wav = Path.Combine(dir, track.Name + ".wav");
        string ogg = Path.Combine(dir, track.Name + ".ogg");
        byte[] bytes = Wav.Encode(track.Samples, Rate);
        if (oggenc is null)
        {
            File.WriteAllBytes(wav, bytes);
            // Removes the Ogg of an earlier run so that only one format of the track remains; the
            // Ogg branch does the same with the WAV, once encoding has succeeded.
            if (File.Exists(ogg)) File.Delete(ogg);
            return (wav, "WAV (no encoder)");
        }
        // The process id keeps simultaneous runs from overwriting each other's input.
        string tmp = Path.Combine(Path.GetTempPath(), $"padhop-{Environment.ProcessId}-{track.Name}.wav");
        File.WriteAllBytes(tmp, bytes);
        try
        {
            // A fixed stream serial keeps the file byte-identical from run to run.
            uint serial = track.Name == "track1" ? 0x50414431u : 0x50414432u;
            var psi = new ProcessStartInfo(oggenc)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // ArgumentList passes every entry as one argument, so paths with spaces need no
            // quoting.
            foreach (var a in new[] { "-Q", "-q", "4", "--serial", serial.ToString(), "-o", ogg, tmp })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Read before waiting: an encoder blocked on a full error pipe would never exit. The
            // text also goes into the exception.
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
                throw new InvalidOperationException($"oggenc failed ({p.ExitCode}): {err}");
        }
        finally
        {
            File.Delete(tmp);
        }
        if (File.Exists(wav)) File.Delete(wav);

        using var reader = new VorbisReader(ogg);
        var decoded = new float[reader.TotalSamples];
        int got = 0;
        while (got < decoded.Length)
        {
            // One call may return fewer samples than asked for, so reading goes on until the
            // buffer is full or 0 marks the end.
            int r = reader.ReadSamples(decoded, got, decoded.Length - got);
            if (r == 0) break;
            got += r;
        }
        // The length must match to the sample, because missing or extra samples would break the
        // loop where it joins.
        if (got != track.Samples.Length || reader.SampleRate != Rate || reader.Channels != 1)
            throw new InvalidOperationException($"{ogg}: decodes to {got} samples at {reader.SampleRate} Hz × {reader.Channels}, expected {track.Samples.Length} at {Rate} × 1");
        // The step from last to first sample, heard where the loop restarts. It is only reported,
        // not checked against a limit.
        double seam = Math.Abs(decoded[^1] - decoded[0]);
        return (ogg, $"Ogg Vorbis q4 via oggenc; NVorbis decodes {got} samples, seam {seam:0.0000}");
    }
}
