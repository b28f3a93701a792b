using System.Buffers.Binary;
using NVorbis;

namespace PadHop.Engine;

/// <summary>
/// A sound: samples as floats in −1..1, interleaved when it has more than one channel, at
/// <see cref="frequency"/> samples a second per channel. Files are checked and their header read
/// at load, and their samples decoded the first time <see cref="GetData"/> is called: WAV files
/// (16-bit PCM or 32-bit float) and Ogg Vorbis files (through NVorbis). So loading a game's sounds
/// costs little, and a host that streams music from <see cref="SourcePath"/> never decodes it.
/// </summary>
public sealed class AudioClip
{
    private enum Encoding { Ogg, Pcm16, Float32 }

    private float[]? _data;
    private byte[]? _encoded;
    private Encoding _encoding;
    private int _offset; // of the first sample in _encoded (WAV)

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
        var decoded = _encoding == Encoding.Ogg ? DecodeOgg(_encoded!, name) ?? new float[samples * channels] : DecodeWav();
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

    /// <summary>Reads a RIFF WAV of 16-bit PCM or 32-bit float samples (converted on first use); null (with an error logged) otherwise.</summary>
    public static AudioClip? FromWav(byte[] bytes, string name)
    {
        string? problem = ReadWav(bytes, out var clip, name);
        if (problem == null)
        {
            if (clip!._data == null) clip._encoded = bytes; // converted on first use
            return clip;
        }
        Log.Error($"Audio: '{name}' is not a usable WAV: {problem}");
        return null;
    }

    /// <summary>The samples of a WAV clip, converted from the file's bytes.</summary>
    private float[] DecodeWav()
    {
        var data = _encoded.AsSpan(_offset);
        var result = new float[samples * channels];
        if (_encoding == Encoding.Pcm16)
            for (int i = 0; i < result.Length; i++)
                result[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
        else
            for (int i = 0; i < result.Length; i++)
                result[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
        return result;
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
                Encoding encoding;
                int bytesPerSample;
                if (format == 1 && bits == 16) (encoding, bytesPerSample) = (Encoding.Pcm16, 2);
                else if (format == 3 && bits == 32) (encoding, bytesPerSample) = (Encoding.Float32, 4);
                else return $"format {format} with {bits} bits is not supported (16-bit PCM or 32-bit float)";
                int frames = (int)(size / (uint)bytesPerSample) / channels;
                clip = new AudioClip(name, channels, rate, frames) { _encoding = encoding, _offset = body };
                if (frames == 0) clip._data = [];
                return null;
            }
            pos = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        return "no data chunk";
    }

    /// <summary>Reads an Ogg Vorbis stream's identification header and length (samples decode later,
    /// through NVorbis); null (with an error logged) when it is not one.</summary>
    public static AudioClip? FromOgg(byte[] bytes, string name)
    {
        string? problem = ReadOggHeader(bytes, out int channels, out int rate, out long total);
        if (problem != null)
        {
            Log.Error($"Audio: '{name}' is not a usable Ogg Vorbis file: {problem}");
            return null;
        }
        if (total <= 0 || total * channels > int.MaxValue)
        {
            Log.Error($"Audio: '{name}' has an unusable Ogg Vorbis stream");
            return null;
        }
        return new AudioClip(name, channels, rate, (int)total) { _encoded = bytes, _encoding = Encoding.Ogg };
    }

    /// <summary>
    /// The channels and rate from the identification header on the stream's first page, and the
    /// number of samples per channel from the granule position of its last page: the facts a clip
    /// needs at load, read without setting up the decoder. Null when they are there, else why not.
    /// </summary>
    internal static string? ReadOggHeader(ReadOnlySpan<byte> b, out int channels, out int rate, out long total)
    {
        channels = rate = 0;
        total = 0;
        // First page: "OggS", version 0, beginning of stream, one segment table, then the 30-byte
        // identification packet: 1 "vorbis", version 0, channels, rate, three bitrates, block sizes, framing bit.
        if (!IsOggPage(b, 0, out int firstLength) || (b[5] & 0x02) == 0) return "no Ogg page at the start";
        int packet = 27 + b[26];
        if (firstLength - packet < 30 || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return "no Vorbis identification header";
        if (BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(packet + 7, 4)) != 0) return "unknown Vorbis version";
        channels = b[packet + 11];
        rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(packet + 12, 4));
        if (channels == 0 || rate <= 0 || (b[packet + 29] & 1) == 0) return "a damaged identification header";
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(14, 4));
        // Last complete page of the same stream, searched back from the end.
        for (int at = b.Length - 27; at >= 0; at--)
        {
            if (b[at] != (byte)'O' || !IsOggPage(b, at, out _) || BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 14, 4)) != serial) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(at + 6, 8));
            if (granule == -1) continue; // a page on which no packet ends
            total = granule;
            return null;
        }
        return "no complete Ogg page";
    }

    /// <summary>Whether a whole Ogg page (header, segment table and body) starts at <paramref name="at"/>.</summary>
    private static bool IsOggPage(ReadOnlySpan<byte> b, int at, out int length)
    {
        length = 0;
        if (at + 27 > b.Length || !b.Slice(at, 4).SequenceEqual("OggS"u8) || b[at + 4] != 0) return false;
        int segments = b[at + 26];
        if (at + 27 + segments > b.Length) return false;
        int body = 0;
        foreach (var s in b.Slice(at + 27, segments)) body += s;
        length = 27 + segments + body;
        return at + length <= b.Length;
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
