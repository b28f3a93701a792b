/*
 * Renders game sound effects from formulas into mono sample buffers, brings them to a common
 * loudness and stores them as WAV. Effects calls one private recipe per sound; a recipe takes a
 * silent buffer from Buf and mixes layers into it through Voice, Noise and Bell, which add to what
 * is there. Times are in seconds, and the functions passed to a layer count from that layer's own
 * start. Mixing does not limit the sum, so Level has to run before Wav.Encode, which clips
 * whatever still lies outside [-1, 1].
 */
namespace PadHop.AssetForge;

/// <summary>A sound effect before levelling: a name and samples in [-1, 1] at <see cref="Synth.Rate"/>.</summary>
public sealed record Effect(string Name, double[] Samples);

/// <summary>
/// Our own small synthesiser: oscillators, envelopes, noise and one-pole filters, and the 16
/// sound effects built from them. Everything is computed from fixed numbers and seeded noise,
/// so the same samples come out on every run.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    /// <summary>Loudest 50 ms of every effect is brought to this RMS (dBFS)…</summary>
    public const double TargetDb = -15;
    /// <summary>…unless that would push its peak past this ceiling (dBFS).</summary>
    public const double CeilingDb = -1;

    public enum Wave { Sine, Triangle, Soft, Square }

    /// <summary>
    /// Phase counts cycles, not radians: taking off the floor leaves the part in [0, 1), so 2.25
    /// and -0.75 both read the wave at a quarter turn, and callers may let phase grow without
    /// wrapping it.
    /// </summary>
    public static double Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            // Triangle from its first four odd harmonics: no aliasing at 22 050 Hz.
            Wave.Triangle => 8 / (Math.PI * Math.PI) * (Math.Sin(2 * Math.PI * p) - Math.Sin(6 * Math.PI * p) / 9
                             + Math.Sin(10 * Math.PI * p) / 25 - Math.Sin(14 * Math.PI * p) / 49),
            // A rounded square: the first three odd harmonics, gentle on the ear.
            Wave.Soft => (Math.Sin(2 * Math.PI * p) + Math.Sin(6 * Math.PI * p) / 3 + Math.Sin(10 * Math.PI * p) / 5) * 0.8,
            Wave.Square => (Math.Sin(2 * Math.PI * p) + Math.Sin(6 * Math.PI * p) / 3 + Math.Sin(10 * Math.PI * p) / 5
                            + Math.Sin(14 * Math.PI * p) / 7 + Math.Sin(18 * Math.PI * p) / 9) * 0.75,
            _ => 0,
        };
    }

    /// <summary>Attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double Env(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? Math.Sin(t / attack * Math.PI / 2) : Math.Exp(-(t - attack) / decay);

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz, doubling each 12 notes: 81 gives 880 Hz, 57
    /// gives 220 Hz.
    /// </summary>
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>
    /// Adds one voice: frequency and amplitude as functions of time since the voice began.
    /// </summary>
    public static void Voice(double[] buf, int rate, double start, double dur, Wave wave,
        Func<double, double> freq, Func<double, double> amp, bool wrap = false)
    {
        // Without wrap the start must not be negative, as the index is only checked against the
        // buffer's end.
        int s0 = (int)Math.Round(start * rate);
        int n = (int)Math.Round(dur * rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // With wrap, a tail running past the end carries on at the start of the buffer, and
            // the second modulo lifts negative indexes into range: -3 in a buffer of 10 becomes 7.
            int idx = s0 + i;
            if (wrap) idx = ((idx % buf.Length) + buf.Length) % buf.Length;
            else if (idx >= buf.Length) break;
            buf[idx] += Osc(wave, phase) * amp(t);
            // Summing freq(t) / rate step by step keeps the wave continuous while the pitch moves.
            // Using freq(t) * t as the phase would bend sweeps: 100 + 100t would sound as 100 +
            // 200t.
            phase += freq(t) / rate;
        }
    }

    /// <summary>Adds filtered noise: a band between a one-pole high-pass and low-pass.</summary>
    public static void Noise(double[] buf, int rate, double start, double dur, Rng rng,
        Func<double, double> lowCut, Func<double, double> highCut, Func<double, double> amp, bool wrap = false)
    {
        int s0 = (int)Math.Round(start * rate);
        int n = (int)Math.Round(dur * rate);
        double lp = 0, lp2 = 0, hpIn = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double x = rng.Signed();
            // One-pole coefficient, worked out for each sample so the cutoff can sweep: 5000 Hz at
            // 44100 gives 1 - e^-0.712, about 0.51. Running the low-pass twice makes the fall
            // above the cutoff steeper.
            double aL = 1 - Math.Exp(-2 * Math.PI * highCut(t) / rate);
            lp += aL * (x - lp);
            lp2 += aL * (lp - lp2);
            double aH = 1 - Math.Exp(-2 * Math.PI * lowCut(t) / rate);
            // hpIn tracks the content below lowCut, so subtracting it from lp2 is the high-pass
            // half of the band.
            hpIn += aH * (lp2 - hpIn);
            double y = lp2 - hpIn;
            int idx = s0 + i;
            if (wrap) idx = ((idx % buf.Length) + buf.Length) % buf.Length;
            else if (idx >= buf.Length) break;
            buf[idx] += y * amp(t);
        }
    }

    /// <summary>A bell-like tone: a sine with a few inharmonic partials that die faster.</summary>
    public static void Bell(double[] buf, int rate, double start, double f, double gain, double decay, bool wrap = false)
    {
        double[] ratio = [1, 2.0, 3.01, 4.2];
        double[] level = [1, 0.45, 0.22, 0.12];
        for (int k = 0; k < ratio.Length; k++)
        {
            // Higher partials get shorter time constants: with decay 0.18 they are 0.18, 0.1,
            // 0.069 and 0.053 s. These locals are made afresh on each pass, so each partial's
            // functions keep their own values.
            double fk = f * ratio[k], lk = level[k] * gain, dk = decay / (1 + k * 0.8);
            // After six time constants the slowest partial is down to about 0.25% of its level, so
            // little is left to cut; the 2.5 s limit takes over once decay passes 0.417.
            Voice(buf, rate, start, Math.Min(decay * 6, 2.5), Wave.Sine, _ => fk, t => lk * Env(t, 0.002, dk), wrap);
        }
    }

    static double[] Buf(double seconds) => new double[(int)Math.Round(seconds * Rate)];

    /// <summary>
    /// A lazy iterator: each sound is rendered when the caller reaches it, and enumerating again
    /// renders it again. The samples come out unlevelled.
    /// </summary>
    public static IEnumerable<Effect> Effects()
    {
        yield return new("click", Click());
        yield return new("notification", Notification());
        yield return new("win", Win());
        yield return new("lose", Lose());
        yield return new("gift_open", GiftOpen());
        yield return new("cash", Cash());
        yield return new("coin_move", CoinMove());
        yield return new("ball_jump", BallJump());
        yield return new("ball_finish", BallFinish());
        yield return new("ball_start", BallStart());
        yield return new("ball_explosion", BallExplosion());
        yield return new("ball_ground", BallGround());
        yield return new("ball_unlock", BallUnlock());
        yield return new("collect_gift", CollectGift());
        yield return new("trampoline", Trampoline());
        yield return new("portal", Portal());
    }

    // ---- The effects ----

    static double[] Click()
    {
        var b = Buf(0.06);
        Voice(b, Rate, 0, 0.06, Wave.Sine, t => 1500 - 4000 * t, t => Env(t, 0.001, 0.012));
        Voice(b, Rate, 0, 0.06, Wave.Sine, _ => 3100, t => 0.25 * Env(t, 0.0005, 0.005));
        return b;
    }

    static double[] Notification()
    {
        var b = Buf(0.7);
        // The bells would ring for 0.72 and 0.96 s, so the 0.7 s buffer cuts both tails, and
        // Level's fade-out smooths that end.
        Bell(b, Rate, 0.00, Midi(88), 0.6, 0.12);
        Bell(b, Rate, 0.11, Midi(95), 0.6, 0.16);
        return b;
    }

    static double[] Win()
    {
        var b = Buf(1.4);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Midi(notes[i]);
            double start = i * 0.11;
            double len = i == notes.Length - 1 ? 1.0 : 0.3;
            // The envelope reads the loop variable i, which works only because Voice calls it
            // before returning; stored for later, it would see the final i.
            Voice(b, Rate, start, len, Wave.Triangle, t => f * (1 + 0.004 * Math.Sin(2 * Math.PI * 6 * t)),
                t => 0.45 * Env(t, 0.006, i == notes.Length - 1 ? 0.35 : 0.1));
            Voice(b, Rate, start, len, Wave.Sine, _ => f * 2, t => 0.12 * Env(t, 0.004, 0.08));
        }
        // A final chord under the last note, and a sparkle on top.
        foreach (var n in new[] { 64, 67, 72 })
            Voice(b, Rate, 0.33, 1.05, Wave.Triangle, _ => Midi(n), t => 0.18 * Env(t, 0.02, 0.4));
        Bell(b, Rate, 0.36, Midi(96), 0.25, 0.2);
        Bell(b, Rate, 0.46, Midi(103), 0.18, 0.2);
        return b;
    }

    static double[] Lose()
    {
        var b = Buf(1.2);
        double[] notes = [67, 66, 65];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Midi(notes[i]);
            Voice(b, Rate, i * 0.24, 0.26, Wave.Soft, _ => f, t => 0.35 * Env(t, 0.01, 0.12));
        }
        // The last note droops and wobbles.
        double f3 = Midi(64);
        // The pitch falls at half an octave per second, so over 0.48 s it drops to 2^-0.24, about
        // 85% of the starting frequency, with a 1.2% wobble at 7 Hz on top.
        Voice(b, Rate, 0.72, 0.48, Wave.Soft,
            t => f3 * Math.Pow(2, -t * 0.5) * (1 + 0.012 * Math.Sin(2 * Math.PI * 7 * t)),
            t => 0.38 * Env(t, 0.01, 0.25));
        return b;
    }

    static double[] GiftOpen()
    {
        var b = Buf(0.9);
        var rng = new Rng(501);
        // Half a sine makes the noise swell and die within its 0.35 s; the Min holds the angle at
        // or below pi, past which the gain would turn negative.
        Noise(b, Rate, 0, 0.35, rng, _ => 600, t => 1500 + 9000 * t, t => 0.5 * Math.Sin(Math.PI * Math.Min(1, t / 0.35)));
        Voice(b, Rate, 0.05, 0.3, Wave.Sine, t => 300 + 900 * t / 0.3, t => 0.3 * Math.Sin(Math.PI * Math.Min(1, t / 0.3)));
        int[] sparkle = [84, 88, 91, 96];
        for (int i = 0; i < sparkle.Length; i++)
            Bell(b, Rate, 0.3 + i * 0.06, Midi(sparkle[i]), 0.3, 0.14);
        return b;
    }

    static double[] Cash()
    {
        var b = Buf(0.7);
        var rng = new Rng(601);
        Noise(b, Rate, 0, 0.06, rng, _ => 2000, _ => 9000, t => 0.6 * Env(t, 0.001, 0.015));
        Bell(b, Rate, 0.03, Midi(100), 0.4, 0.12);
        Bell(b, Rate, 0.09, Midi(103), 0.5, 0.18);
        Voice(b, Rate, 0.0, 0.05, Wave.Sine, t => 180 - 1000 * t, t => 0.5 * Env(t, 0.001, 0.02));
        return b;
    }

    static double[] CoinMove()
    {
        var b = Buf(0.22);
        Voice(b, Rate, 0, 0.06, Wave.Soft, _ => Midi(83), t => 0.35 * Env(t, 0.002, 0.05));
        Voice(b, Rate, 0.055, 0.16, Wave.Soft, _ => Midi(88), t => 0.35 * Env(t, 0.002, 0.05));
        return b;
    }

    static double[] BallJump()
    {
        var b = Buf(0.2);
        // The square root makes the pitch leap early and then level out: 280 Hz at first, 580
        // after 50 ms, 880 at 200 ms. The next layer repeats the curve an octave higher, so edit
        // both together.
        Voice(b, Rate, 0, 0.2, Wave.Sine, t => 280 + 600 * Math.Sqrt(t / 0.2), t => 0.6 * Env(t, 0.004, 0.06));
        Voice(b, Rate, 0, 0.2, Wave.Triangle, t => 2 * (280 + 600 * Math.Sqrt(t / 0.2)), t => 0.12 * Env(t, 0.004, 0.04));
        return b;
    }

    static double[] BallFinish()
    {
        var b = Buf(1.0);
        foreach (var (n, d) in new[] { (72, 0.0), (76, 0.05), (79, 0.1), (84, 0.15) })
            Voice(b, Rate, d, 0.85, Wave.Triangle, t => Midi(n) * (1 + 0.003 * Math.Sin(2 * Math.PI * 5 * t)), t => 0.22 * Env(t, 0.01, 0.3));
        Voice(b, Rate, 0, 0.25, Wave.Sine, t => 500 + 1500 * t / 0.25, t => 0.25 * Env(t, 0.005, 0.08));
        Bell(b, Rate, 0.18, Midi(96), 0.3, 0.25);
        return b;
    }

    static double[] BallStart()
    {
        var b = Buf(0.35);
        Voice(b, Rate, 0, 0.35, Wave.Triangle, t => 380 + 700 * t / 0.35, t => 0.5 * Env(t, 0.01, 0.11));
        var rng = new Rng(1001);
        Noise(b, Rate, 0, 0.2, rng, _ => 800, _ => 5000, t => 0.25 * Env(t, 0.01, 0.05));
        return b;
    }

    static double[] BallExplosion()
    {
        var b = Buf(0.85);
        var rng = new Rng(1101);
        Noise(b, Rate, 0, 0.85, rng, _ => 40, t => 6000 * Math.Exp(-t * 5) + 300, t => 0.9 * Env(t, 0.002, 0.16));
        Voice(b, Rate, 0, 0.5, Wave.Sine, t => 110 * Math.Exp(-t * 4) + 35, t => 0.8 * Env(t, 0.002, 0.12));
        // A few popping bits flying off.
        var pops = new Rng(1102);
        for (int i = 0; i < 5; i++)
        {
            // Start is drawn before pitch; swapping the two would change both. The separate seed
            // keeps the pops in place when the length of the main noise changes.
            double at = 0.05 + pops.Float() * 0.3, f = 900 + pops.Float() * 900;
            Voice(b, Rate, at, 0.06, Wave.Sine, t => f - 6000 * t, t => 0.18 * Env(t, 0.001, 0.015));
        }
        return b;
    }

    static double[] BallGround()
    {
        var b = Buf(0.12);
        Voice(b, Rate, 0, 0.12, Wave.Sine, t => 150 * Math.Exp(-t * 12) + 60, t => 0.8 * Env(t, 0.002, 0.035));
        var rng = new Rng(1201);
        Noise(b, Rate, 0, 0.05, rng, _ => 150, _ => 1800, t => 0.35 * Env(t, 0.001, 0.012));
        return b;
    }

    static double[] BallUnlock()
    {
        var b = Buf(1.0);
        int[] notes = [79, 84, 88, 91, 96];
        // The last bell starts at 0.28 s and would ring until 1.6 s, so the buffer's end cuts it.
        for (int i = 0; i < notes.Length; i++)
            Bell(b, Rate, i * 0.07, Midi(notes[i]), 0.32, 0.22);
        foreach (var n in new[] { 67, 72, 76 })
            Voice(b, Rate, 0.05, 0.9, Wave.Sine, t => Midi(n) * (1 + 0.005 * Math.Sin(2 * Math.PI * 5.5 * t)),
                t => 0.14 * Math.Sin(Math.PI * Math.Min(1, t / 0.9)));
        var rng = new Rng(1301);
        Noise(b, Rate, 0, 0.6, rng, _ => 5000, _ => 12000, t => 0.08 * Math.Sin(Math.PI * Math.Min(1, t / 0.6)));
        return b;
    }

    static double[] CollectGift()
    {
        var b = Buf(0.5);
        Voice(b, Rate, 0, 0.1, Wave.Triangle, _ => Midi(84), t => 0.4 * Env(t, 0.003, 0.06));
        Voice(b, Rate, 0.07, 0.4, Wave.Triangle, _ => Midi(91), t => 0.4 * Env(t, 0.003, 0.12));
        Bell(b, Rate, 0.07, Midi(103), 0.2, 0.1);
        return b;
    }

    static double[] Trampoline()
    {
        var b = Buf(0.42);
        // The base pitch rises from 180 towards 440 Hz with a time constant of 1/18 s, multiplied
        // by a 9% wobble at 22 Hz that dies away over 1/6 s. The second voice has the base curve
        // alone, an octave up.
        Voice(b, Rate, 0, 0.42, Wave.Sine,
            t => (180 + 260 * (1 - Math.Exp(-t * 18))) * (1 + 0.09 * Math.Sin(2 * Math.PI * 22 * t) * Math.Exp(-t * 6)),
            t => 0.6 * Env(t, 0.003, 0.12));
        Voice(b, Rate, 0, 0.42, Wave.Triangle, t => 2 * (180 + 260 * (1 - Math.Exp(-t * 18))), t => 0.1 * Env(t, 0.003, 0.07));
        return b;
    }

    static double[] Portal()
    {
        var b = Buf(0.6);
        Voice(b, Rate, 0, 0.6, Wave.Sine, t => 250 + 1200 * t / 0.6 + 60 * Math.Sin(2 * Math.PI * 18 * t),
            t => 0.4 * Math.Sin(Math.PI * Math.Min(1, t / 0.6)));
        // Follows the main sweep at one and a half times its pitch, but wobbles at 13 Hz against
        // 18, so the two voices do not move as one.
        Voice(b, Rate, 0, 0.6, Wave.Sine, t => 1.5 * (250 + 1200 * t / 0.6) + 90 * Math.Sin(2 * Math.PI * 13 * t),
            t => 0.18 * Math.Sin(Math.PI * Math.Min(1, t / 0.6)));
        var rng = new Rng(1601);
        Noise(b, Rate, 0, 0.6, rng, t => 400 + 3000 * t, t => 2000 + 6000 * t, t => 0.3 * Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / 0.6)), 2));
        return b;
    }

    // ---- Levelling ----

    /// <summary>
    /// Brings an effect to the shared loudness: its loudest 50 ms to <see cref="TargetDb"/> RMS,
    /// capped so the peak stays under <see cref="CeilingDb"/>; then a 2 ms fade-in and a 25 ms
    /// fade-out so no file starts or stops on a step.
    /// </summary>
    public static double[] Level(double[] x)
    {
        // Works on a copy so the caller's samples stay as they were. The input must hold at least
        // one sample: Max throws on an empty array.
        var y = (double[])x.Clone();
        double peak = y.Max(Math.Abs);
        double loud = LoudestWindowRms(y, Rate / 20);
        // The smaller of two gains wins. The target is 0.178 and the ceiling 0.891: an effect with
        // loudest RMS 0.1 and peak 0.9 asks for 1.78 but gets 0.99. The 1e-9 floors stop a silent
        // effect dividing by zero.
        double gain = Math.Pow(10, TargetDb / 20) / Math.Max(loud, 1e-9);
        gain = Math.Min(gain, Math.Pow(10, CeilingDb / 20) / Math.Max(peak, 1e-9));
        for (int i = 0; i < y.Length; i++) y[i] *= gain;
        // A quarter of the length caps each fade, so on short input the two never overlap.
        int fadeIn = Math.Min(Rate / 500, y.Length / 4);
        for (int i = 0; i < fadeIn; i++)
        {
            double g = Math.Sin((double)i / fadeIn * Math.PI / 2);
            y[i] *= g * g;
        }
        int fadeOut = Math.Min(Rate / 40, y.Length / 4);
        for (int i = 0; i < fadeOut; i++)
        {
            double g = Math.Sin((double)i / fadeOut * Math.PI / 2);
            y[^(i + 1)] *= g * g;
        }
        // The fades already zero both ends, except below four samples, where their length is 0;
        // these lines cover that case.
        y[0] = 0;
        y[^1] = 0;
        return y;
    }

    public static double LoudestWindowRms(double[] x, int window)
    {
        window = Math.Min(window, x.Length);
        // A running sum of squares: add the new sample, drop the one leaving, and compare only
        // once the window is full. For [1, 2, 2] and window 2 the sums are 5 and 8, giving sqrt(8
        // / 2) = 2.
        double sum = 0, best = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
            if (i >= window) sum -= x[i - window] * x[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(best, 0) / window);
    }
}

/// <summary>16-bit PCM mono WAV files.</summary>
public static class Wav
{
    /// <summary>
    /// The argument types set the field widths: plain ints take four bytes and the short casts two,
    /// so dropping a cast would shift all that follows. BinaryWriter writes little-endian, as WAV
    /// requires.
    /// </summary>
    public static byte[] Encode(double[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Size of all that follows this field: the other 36 header bytes plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);      // PCM
        w.Write((short)1);      // mono
        w.Write(rate);
        w.Write(rate * 2);      // bytes per second
        w.Write((short)2);      // block align
        w.Write((short)16);     // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        // Full scale is 32767 on both sides, so 1 and -1 map symmetrically and louder values are
        // clipped instead of wrapping round.
        foreach (var s in samples)
            w.Write((short)Math.Clamp(Math.Round(s * 32767), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }

    public static void Write(string path, double[] samples, int rate) => File.WriteAllBytes(path, Encode(samples, rate));

    /// <summary>
    /// Linear values, not decibels, taken over the whole array, unlike the loudest window that
    /// Level uses. An empty array gives (0, 0), as the divisor is at least 1.
    /// </summary>
    public static (double Peak, double Rms) Measure(double[] x)
    {
        double peak = 0, sum = 0;
        foreach (var s in x)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sum += s * s;
        }
        return (peak, Math.Sqrt(sum / Math.Max(1, x.Length)));
    }
}
