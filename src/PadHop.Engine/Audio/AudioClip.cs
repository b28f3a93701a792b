using System.Buffers.Binary;
using NVorbis;

namespace PadHop.Engine;

/// <summary>
/// A sound: samples as floats in −1..1, interleaved when it has more than one channel, at
/// <see cref="frequency"/> samples a second per channel. WAV files (16-bit PCM or 32-bit float)
/// decode at load; Ogg Vorbis files (through NVorbis) read their header at load and decode the
/// first time <see cref="GetData"/> is called, so a host that streams music from
/// <see cref="SourcePath"/> never pays for it.
/// </summary>
public sealed class AudioClip
{
    private float[]? _data;
    private byte[]? _encoded;

    public string name { get; set; }
    public int channels { get; }
    /// <summary>Samples per second per channel.</summary>
    public int frequency { get; }
    /// <summary>Samples per channel.</summary>
    public int samples { get; }
    /// <summary>Duration in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;
    /// <summary>The file the clip came from, when it came from one.</summary>
    public string? SourcePath { get; private set; }

    private AudioClip(string name, int channels, int frequency, int samples)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
    }

    /// <summary>A clip over interleaved <paramref name="data"/> (not copied).</summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (data.Length % channels != 0) throw new ArgumentException("sample count is not a multiple of the channel count", nameof(data));
        return new AudioClip(name, channels, frequency, data.Length / channels) { _data = data };
    }

    /// <summary>The interleaved samples (decoded on first call for Ogg clips).</summary>
    public float[] GetData()
    {
        if (_data != null) return _data;
        var decoded = DecodeOgg(_encoded!, name) ?? new float[samples * channels];
        _encoded = null;
        return _data = decoded;
    }

    /// <summary>Loads a .wav or .ogg file; null (with an error logged) when it cannot.</summary>
    public static AudioClip? FromFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio: cannot read {path}: {e.Message}");
            return null;
        }
        var clip = FromBytes(bytes, Path.GetFileNameWithoutExtension(path));
        if (clip != null) clip.SourcePath = Path.GetFullPath(path);
        return clip;
    }

    /// <summary>Reads WAV or Ogg Vorbis bytes (told apart by their signature); null (with an error logged) when it cannot.</summary>
    public static AudioClip? FromBytes(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return FromOgg(bytes, name);
        if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8)) return FromWav(bytes, name);
        Log.Error($"Audio: '{name}' is neither WAV nor Ogg");
        return null;
    }

    /// <summary>Decodes a RIFF WAV of 16-bit PCM or 32-bit float samples; null (with an error logged) otherwise.</summary>
    public static AudioClip? FromWav(byte[] bytes, string name)
    {
        string? problem = ReadWav(bytes, out var clip, name);
        if (problem == null) return clip;
        Log.Error($"Audio: '{name}' is not a usable WAV: {problem}");
        return null;
    }

    private static string? ReadWav(ReadOnlySpan<byte> b, out AudioClip? clip, string name)
    {
        clip = null;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return "no RIFF/WAVE header";
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size > (uint)(b.Length - body))
            {
                if (!id.SequenceEqual("data"u8)) return "chunk runs past the end";
                size = (uint)(b.Length - body); // a truncated data chunk: keep what is there
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) return "short fmt chunk";
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2)); // extensible
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0) return "data before fmt";
                var data = b.Slice(body, (int)size);
                float[] samples;
                if (format == 1 && bits == 16)
                {
                    samples = new float[data.Length / 2 / channels * channels];
                    for (int i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
                }
                else if (format == 3 && bits == 32)
                {
                    samples = new float[data.Length / 4 / channels * channels];
                    for (int i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
                }
                else return $"format {format} with {bits} bits is not supported (16-bit PCM or 32-bit float)";
                clip = Create(name, samples, channels, rate);
                return null;
            }
            pos = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        return "no data chunk";
    }

    /// <summary>Reads an Ogg Vorbis header (samples decode later); null (with an error logged) when it is not one.</summary>
    public static AudioClip? FromOgg(byte[] bytes, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            long total = reader.TotalSamples;
            if (reader.Channels <= 0 || reader.SampleRate <= 0 || total <= 0 || total * reader.Channels > int.MaxValue)
            {
                Log.Error($"Audio: '{name}' has an unusable Ogg Vorbis stream");
                return null;
            }
            return new AudioClip(name, reader.Channels, reader.SampleRate, (int)total) { _encoded = bytes };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Audio: '{name}' is not a usable Ogg Vorbis file: {e.Message}");
            return null;
        }
    }

    private float[]? DecodeOgg(byte[] bytes, string clipName)
    {
        var result = new float[samples * channels];
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int filled = 0;
            while (filled < result.Length)
            {
                int n = reader.ReadSamples(result, filled, result.Length - filled);
                if (n <= 0) break;
                filled += n;
            }
            return result;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Audio: decoding '{clipName}' failed: {e.Message}");
            return null;
        }
    }
}
