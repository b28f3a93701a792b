/*
 * Supplies encoded sounds to the audio tests without files on disk. Wav16 and WavFloat share Wav,
 * which lays out a RIFF header by hand, including an extra chunk that a reader has to step over,
 * and then writes the samples. ToneOgg decodes its base64 text on each access. All of them
 * therefore hand out a fresh array, which a test may change without affecting another.
 */
using System.Buffers.Binary;

namespace PadHop.Engine.Tests;

/// <summary>Sounds made in code, and one small Ogg Vorbis file.</summary>
public static class AudioFixtures
{
    /// <summary>A 16-bit PCM WAV of the given interleaved samples.</summary>
    public static byte[] Wav16(float[] samples, int channels, int rate) => Wav(samples, channels, rate, format: 1, bits: 16);

    /// <summary>A 32-bit float WAV of the given interleaved samples.</summary>
    public static byte[] WavFloat(float[] samples, int channels, int rate) => Wav(samples, channels, rate, format: 3, bits: 32);

    /// <summary>
    /// The samples are interleaved, so their number is frames times channels. Format 1 is integer
    /// PCM and 3 is IEEE float; bits must match it, because the sample loop picks its encoding from
    /// bits alone.
    /// </summary>
    private static byte[] Wav(float[] samples, int channels, int rate, int format, int bits)
    {
        int bytesPer = bits / 8, data = samples.Length * bytesPer;
        // 44 bytes are the usual RIFF, fmt and data headers, and 10 more hold the LIST chunk: 8 of
        // header, 1 of content and 1 of padding. The samples therefore start at byte 54.
        var b = new byte[44 + data + 10];
        "RIFF"u8.CopyTo(b);
        // A RIFF size leaves out the eight bytes of the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        // An odd-sized chunk before fmt, as some editors write: the reader must skip it and its pad byte.
        "LIST"u8.CopyTo(b.AsSpan(12));
        // The size says 1 and does not count the pad byte. The content at byte 20 and the pad at
        // 21 are left as the zeros of the new array.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 1);
        // 12 + 8 + 1 + 1 = 22, the even offset after the padding. AudioClipTests patches a field
        // by its distance from this 22, so moving the chunk means changing that test too.
        int p = 22;
        "fmt "u8.CopyTo(b.AsSpan(p));
        // 16 is the size of the plain fmt body, the six fields written below from p + 8 to p + 23.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(p + 4), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(p + 8), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(p + 10), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(p + 12), rate);
        // Bytes per second: 22050 Hz stereo at 16 bits gives 22050 * 2 * 2 = 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(p + 16), rate * channels * bytesPer);
        // Bytes per frame over all channels, 4 for 16-bit stereo and 8 for float stereo.
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(p + 20), (short)(channels * bytesPer));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(p + 22), (short)bits);
        // 8 bytes of chunk header plus 16 of body lead to the data chunk at 46.
        p += 24;
        "data"u8.CopyTo(b.AsSpan(p));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(p + 4), data);
        p += 8;
        foreach (var s in samples)
        {
            // Scales -1..1 to -32767..32767, so 0.25 becomes 8191.75 and is rounded to 8192.
            // Samples must stay within -1..1, as a larger value would not fit a short. Rounding is
            // why a test can compare decoded values only to a few decimals.
            if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(p), (short)Math.Round(s * 32767));
            else BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(p), s);
            p += bytesPer;
        }
        // By now p is 54 plus the data size, the full length of the buffer.
        return b[..p];
    }

    /// <summary>Ogg Vorbis, mono, 8000 Hz, 0.25 s of a 440 Hz tone at half scale.</summary>
    public static byte[] ToneOgg => Convert.FromBase64String(
        "T2dnUwACAAAAAAAAAACd1CAjAAAAADe6T+8BHgF2b3JiaXMAAAAAAUAfAAAAAAAAQB8AAAAAAACZAU9nZ1MAAAAAAAAAAAAAndQgIwEAAAAi+6c6CkT/////" +
        "/////5ADdm9yYmlzNAAAAFhpcGguT3JnIGxpYlZvcmJpcyBJIDIwMjAwNzA0IChSZWR1Y2luZyBFbnZpcm9ubWVudCkAAAAAAQV2b3JiaXMPQkNWAQAAAQAM" +
        "UhQhJRlTSmMIlVJSKQUdY1BbRx1j1DlGIWQQU4hJGaV7TyqVWErIEVJYKUUdU0xTSZVSlilFHWMUU0ghU9YxZaFzFEuGSQklbE2udBZL6JljljFGHWPOWkqd" +
        "Y9YxRR1jUlJJoXMYOmYlZBQ6RsXoYnwwOpWiQii+x95S6S2FiluKvdcaU+sthBhLacEIYXPttdXcSmrFGGOMMcbF4lMogtCQVQAAAQAAQAQBQkNWAQAKAADC" +
        "UAxFUYDQkFUAQAYAgAAURXEUx3EcR5IkywJCQ1YBAEAAAAIAACiO4SiSI0mSZFmWZVmWpnmWqLmqL/uuLuuu7eq6DoSGrAQAgAAAGEahdUwqgxBDykOEFGPQ" +
        "M6MQQwxMxhxjTjSkDDKIM8WQMohbLC6oEAShISsCgCgAAMAYxBhiDDnnpGRSIueYlE5KA52j1FHKKJUUS4wZpRJbiTGCzlHqKGWUQoylxYxSibHEVAAAQIAD" +
        "AECAhVBoyIoAIAoAgDAGKYWUQowp5hRziDHlHIMMMcYgZM4p6BiTTkrlnJPOSYkYY84xB5VzTkrnpHLQScmkEwAAEOAAABBgIRQasiIAiBMAMEiSplmaJoqW" +
        "pomiZ4qq6omiqlqeZ5qeaaqqZ5qqaqqq65qq6sqW55mmZ5qq6pmmqoqm6rqmqrqup6q2bLqqLpuuatuu7Pq2a7u+7qmqbJuqK+um6sq66sq27rq27Uuep6qi" +
        "qrquZ6quq7qubquua9uaasquqbqybbquLbuybOuuLOu6ZqqubLqqLZuuLOuu7Nq2Ksu6L7qubquyrPuqLPu+bOu67tq68Iuua+uqLOu+Ksu+Mdu28Mu6LhyT" +
        "J6qqp6qu65mq66qua9uq69q6ppqubLquLZuqK9uqLOu2K8u2rpmqLJuuK9um68qyKsu+78qybouu6+umLOu6KsvC7uq6Mcy2rfui6+q6Ksu6r8qyrru67vuy" +
        "bgu7pqq6bsqyr5uyrPu2rgvLrNu6Mbqu76uyLfyqLAu/rvvCMus+Y3RdX1dtWRhW2fZ93feVY9Z1YVltW/ldW2e8vm4Mu278yq0Ly7LatrHMuq0sr68bwy7s" +
        "fFv4lZqq2rbpurpuyrKvy7outHXdV0bX9X3Vtn1flWXft4VfaRvDsIyuq/uqLOvCa8vKL+u6sOzCLyyrbSu/q+vKMNu6sNy+sCy/7gvLqtu+7+q60rV1Zbl9" +
        "n7Ert/ELAAAYcAAACDChDBQasiIAiBMAQBByDikGoWIKQgihpBBCKhVjUjLmpGTOSSmllBRKSa1iTErmnJTMMSmhlJZKKamEUloqpcQUSmktpdZiSqnFUEpr" +
        "paTWSkmtpZRiTK3FGDEmJXNOSuaclJJSayWV1jLnKGUOSuogpJRKKq2k1GLmnKQOOisdhNRKKjGVlGILqcRWSmqtpBRjKzHV1FqOIaUYS0qxlZRabTHV1lqr" +
        "NWJMSuaclMw5KiWl1koqrWXOSeogtNQ5KKmk1GIqKcXKOUkdhJQyyKiUlForqcQSUomttBRjKanF1GKuKcUWQ0ktlpRaLKnE1mKMtbVUUyelxZJSjCWVGFus" +
        "ubbWagylxFZKi7GklFtrMdcWY46hpBZLK7GVlFpsteXYWss1tVRjSq3WFmONMeWUa609p9ZiTTHV2lqsudWWW8y1505Ka6WUFktKMbbWYo0x5hxKaa2kFFsp" +
        "KcbWWq2txVxDKbGV0losqcTYYqy1xVZjaq3GFlutpbVaa629xlZbLq3V3GKsPbWUa6y15lhTbQUAAAw4AAAEmFAGCg1ZCQBEAQAAxjDGGIRGKceck9Io5Zxz" +
        "UirnIISQUuYchBBSypyDUEpLmXMQSkkplJJSaq2FUlJqrbUCAAAKHAAAAmzQlFgcoNCQlQBAKgCAwXE0TRRV1XV9X7EsUVRV15Vt41csTRRVVXZtW/g1UVRV" +
        "17Vt2xZ+TRRVVXZl2baFoqq6sm3bsm4Lw6iqrmvbsm3rqK6r27qt27ovVF1Zlm1bt3Ud17Z13fZ1XfgZs23rtm7rvvAjDEff+CHk4/t0QggAAE9wAAAqsGF1" +
        "hJOiscBCQ1YCABkAAIAxShmFGDNIMaYYY0wxxpgAAIABBwCAABPKQKEhKwKAKAAAwDnnnHPOOeecc84555xzzjnnnHOOMcYYY4wxxhhjjDHGGGOMMcYYY4wx" +
        "xhhjjDHGGGNMAMBOhAPAToSFUGjISgAgHAAAQAghKSmllFJKEVPOQUkppZRSqhSDjEpKKaWUUqQUdZRSSimllCKloKSSUkoppZRJSSmllFJKKaWMOkoppZRS" +
        "SimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimlVEoppZRSSimllFJKKaUUAGDy4AAAlWDjDCtJ" +
        "Z4WjwYWGrAQAcgMAAIUYgxBCaa2kVFJKJVXOQSgllJRKSimVlFKqmIMQSiqppZJSSim10kEooZRQSikllFJKKCWEEEoJoZRUQiuphFJKB6GEEkIpoYRUSikl" +
        "lM5BKCGFDkJJpZTUQkgddFRSKSGVUkopJaWUOgihlJJSSy2VUlpKqXQSUimpldRSaqm1klIJoaRWSkklpdJaSSW1EkpJJaWUUksphVRSSSWEklIqJbWWWkqp" +
        "tdZSSKmVlFJKqaXUUkolpZBKSqmUklJqJZWUUmohlZRKSSmk1EoppaRUQkmppVJaSi21lEpJqbRUUkmllJRKSSmlUkpLKaUSSkqppZRaSSmFklJKKZWSUksl" +
        "tVRKCiWllFJJqbSUUksplZJSAQBABw4AAAFGVFqInWZceQSOKGSYgAIAAEAAQIAJIDBAUDAKQYAwAgEAAAAAwAAAHwAARwEQEdGcwQFCgsICQ4PDAwAAAAAA" +
        "AAAAAAAAgE9nZ1MABNAHAAAAAAAAndQgIwIAAADLjYUvCRIPDRAPDw8QEbLfkDBWCQD0WWkAQGSRkcVjALqfmXOnEgDolgIAAEwjALqfmW1VAgBKAQAAogW6" +
        "n5lzpxIA6JQCAADcrn8Aup+Zc6cSAKwf5QAAwOsWup+Zc6cSAKy/DwAA3vcCup+Zc6cSAKwf5QEAwOtKup+Zc6cSAOiUEgAA3K9fAq6ambeiBAA6ZQUAGMfs" +
        "nF1P");
}
