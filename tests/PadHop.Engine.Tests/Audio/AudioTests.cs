/*
 * Covers sound from bytes to playback. AudioClipTests decodes the WAV and Ogg data from
 * AudioFixtures and checks that broken input gives null and one logged error. AudioSourceTests
 * runs a source inside a TestRuntime whose audio device records requests, so the tests read the
 * device's list instead of listening. Time passes only when a test steps frames or seconds, which
 * makes the end of a sound predictable.
 */
using PadHop.Engine;

namespace PadHop.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void Wav16AndFloatWavDecodeToInterleavedSamples()
    {
        float[] stereo = [0f, 0.25f, -0.5f, 0.75f, 1f, -1f];
        foreach (var bytes in new[] { AudioFixtures.Wav16(stereo, 2, 22050), AudioFixtures.WavFloat(stereo, 2, 22050) })
        {
            var clip = AudioClip.FromBytes(bytes, "fx");
            Assert.NotNull(clip);
            // The sample count is per channel: six interleaved values in stereo are 3 samples,
            // while GetData returns all six.
            Assert.Equal((2, 22050, 3), (clip.channels, clip.frequency, clip.samples));
            Assert.Equal(3 / 22050f, clip.length, 6);
            var data = clip.GetData();
            Assert.Equal(stereo.Length, data.Length);
            for (int i = 0; i < stereo.Length; i++) Assert.Equal(stereo[i], data[i], 3);
        }
    }

    [Fact]
    public void OggReadsItsHeaderAtLoadAndDecodesOnFirstUse()
    {
        var clip = AudioClip.FromBytes(AudioFixtures.ToneOgg, "tone");
        Assert.NotNull(clip);
        Assert.Equal((1, 8000), (clip.channels, clip.frequency));
        Assert.Equal(0.25f, clip.length, 2);
        var data = clip.GetData();
        Assert.Equal(clip.samples, data.Length);
        float peak = data.Max(MathF.Abs);
        Assert.InRange(peak, 0.4f, 0.6f);                 // a half-scale tone
        int crossings = 0;
        // Counts upward zero crossings, one for each cycle, so about 440 * 0.25 = 110 are
        // expected.
        for (int i = 1; i < data.Length; i++) if (data[i - 1] < 0 && data[i] >= 0) crossings++;
        Assert.InRange(crossings, 100, 120);              // 440 Hz for 0.25 s
        // The same array comes back, so the decoding is done once and kept.
        Assert.Same(data, clip.GetData());
    }

    /// <summary>
    /// The offsets follow the file layouts. In the WAV, fmt starts at 22 and its bit depth lies 22
    /// bytes further, so the patch turns 16 into 8. The first Ogg page has 28 bytes of header and a
    /// 30-byte packet; byte 28 is the packet type and byte 29 the first letter of the codec name.
    /// Cutting at 60 keeps that page but no complete second one, and cutting at 40 ends inside the
    /// first.
    /// </summary>
    public static TheoryData<string, byte[]> BadSounds => new()
    {
        { "empty", [] },
        { "text", "just text, no sound"u8.ToArray() },
        { "riff without fmt", "RIFF\u0004\0\0\0WAVE"u8.ToArray() },
        { "8-bit wav", Patch(AudioFixtures.Wav16([0f, 0.5f], 1, 8000), 22 + 22, 8) },
        { "ogg header only", AudioFixtures.ToneOgg[..60] },
        { "ogg of another codec", Patch(AudioFixtures.ToneOgg, 28 + 1, (byte)'V') },
        { "ogg page cut short", AudioFixtures.ToneOgg[..40] },
    };

    [Fact]
    public void OggFactsReadAtLoadAgreeWithTheDecoder()
    {
        using var t = new TestRuntime();
        var files = Directory.GetFiles(Path.Combine(t.Rt.App.ContentRoot, "Music"), "*.ogg");
        Assert.NotEmpty(files);
        foreach (var bytes in files.Select(File.ReadAllBytes).Append(AudioFixtures.ToneOgg))
        {
            // NVorbis serves as the reference: channels, rate and total length, which the clip
            // reads at load, must equal what the decoder reports.
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes), closeOnDispose: true);
            var clip = AudioClip.FromBytes(bytes, "music");
            Assert.NotNull(clip);
            Assert.Equal((reader.Channels, reader.SampleRate, reader.TotalSamples), (clip.channels, clip.frequency, (long)clip.samples));
        }
    }

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void BadSoundBytesGiveNullWithOneError(string what, byte[] bytes)
    {
        using var log = Log.Capture();
        Assert.True(AudioClip.FromBytes(bytes, what) == null, what);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void TruncatedWavDataKeepsTheSamplesThatArePresent()
    {
        var full = AudioFixtures.Wav16([0.1f, 0.2f, 0.3f, 0.4f], 1, 8000);
        // Four 16-bit samples take 8 bytes. Cutting 3 leaves 5, which is two whole samples and
        // half of one that is dropped, although the header still announces 8.
        var clip = AudioClip.FromBytes(full[..^3], "cut");
        Assert.NotNull(clip);
        Assert.Equal(2, clip.samples);
    }

    [Fact]
    public void FromFileRemembersWhereTheClipCameFrom()
    {
        string path = Path.Combine(Path.GetTempPath(), "padhop-tone-" + Guid.NewGuid().ToString("N") + ".ogg");
        File.WriteAllBytes(path, AudioFixtures.ToneOgg);
        try
        {
            var clip = AudioClip.FromFile(path);
            Assert.NotNull(clip);
            Assert.Equal(path, clip.SourcePath);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.name);
            Assert.Equal(clip.samples, clip.GetData().Length);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Writes into the given array and returns the same one, so it must get an array that nobody
    /// else uses.
    /// </summary>
    private static byte[] Patch(byte[] b, int at, byte value)
    {
        b[at] = value;
        return b;
    }
}

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private RecordingAudioDevice Device => (RecordingAudioDevice)_t.Rt.Audio;
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A silent mono clip at 1000 Hz, one sample per millisecond: 0.5 s gives 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    private AudioSource Source(bool playOnAwake = false)
    {
        var s = GameObject.Create("player", null).AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        return s;
    }

    [Fact]
    public void PlayingLastsTheClipsLengthOfFrameTime_LoopUntilStopped()
    {
        var s = Source();
        s.clip = Clip("jingle", 0.5f);
        s.Play();
        Assert.True(s.isPlaying);
        _t.Frames(29);                       // 0.483 s
        Assert.True(s.isPlaying);
        _t.Frames(2);                        // 0.517 s
        Assert.False(s.isPlaying);

        s.loop = true;
        s.Play();
        _t.Rt.StepSeconds(3f);
        Assert.True(s.isPlaying);
        s.Stop();
        Assert.False(s.isPlaying);
        // The first clip ended by itself and left no Stop request; only the explicit Stop call
        // did.
        Assert.Equal(new[] { AudioRequestKind.Play, AudioRequestKind.Play, AudioRequestKind.Stop }, Device.Requests.Select(r => r.Kind));
        Assert.True(Device.Requests[1].Loop);
        // The second Play came after 31 frames, and 31 / 60 = 0.517 s.
        Assert.InRange(Device.Requests[1].Time, 0.51, 0.52);
    }

    [Fact]
    public void AudioTimeIsRealTimeNotGameTime()
    {
        var s = Source();
        s.clip = Clip("music", 1f);
        s.Play();
        Time.timeScale = 0f;                 // the pause popup stops the game, not the sound
        _t.Rt.StepSeconds(1.1f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndDoNotTouchTheSourcesOwnVoice()
    {
        var s = Source();
        s.volume = 0.8f;
        var pop = Clip("pop", 0.2f);
        s.PlayOneShot(pop);
        s.PlayOneShot(pop, 0.5f);
        s.PlayOneShot(Clip("coin", 0.2f));
        Assert.Equal(3, Device.PlayingCount);
        Assert.False(s.isPlaying);
        // The volume sent is the source's volume times the call's scale: 0.8 * 0.5 = 0.4.
        Assert.Equal(new[] { ("pop", 0.8f), ("pop", 0.4f), ("coin", 0.8f) },
            Device.Requests.Select(r => (r.Clip, r.Volume)));
        Assert.True(Device.Requests.All(r => r.Kind == AudioRequestKind.OneShot));
        _t.Rt.StepSeconds(0.25f);
        Assert.Equal(0, Device.PlayingCount);
    }

    [Fact]
    public void PlayOnAwakeStartsOnEnable_DisableAndDestroyStop()
    {
        var go = GameObject.Create("music", null);
        // The object is switched off before the source is added, so that the clip and loop are set
        // by the time the source is first enabled. playOnAwake is left alone, so the test relies
        // on it being on by default.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip("theme", 10f);
        s.loop = true;
        Assert.False(s.isPlaying);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.True(Device.IsClipPlaying("theme"));
        s.enabled = false;
        Assert.False(Device.IsClipPlaying("theme"));
        s.enabled = true;
        Assert.True(s.isPlaying);
        EngineObject.Destroy(go);
        // Destroy takes effect at the end of the frame, so one frame has to pass before the sound
        // is gone.
        _t.Frames(1);
        Assert.False(Device.IsClipPlaying("theme"));
    }

    [Fact]
    public void PlayingWithoutAClipOrOnAnInactiveSourceDoesNothingWithAWarning()
    {
        var s = Source();
        using var log = Log.Capture();
        s.Play();
        s.PlayOneShot(null);
        s.clip = Clip("x", 1f);
        s.gameObject.SetActive(false);
        s.Play();
        s.PlayOneShot(s.clip);
        Assert.Empty(Device.Requests);
        // One warning for each of the four calls: two without a clip, two on an inactive object.
        Assert.Equal(4, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void MuteAndVolumeScaleWhatPlays()
    {
        var s = Source();
        s.mute = true;
        s.PlayOneShot(Clip("a", 0.1f));
        s.mute = false;
        s.volume = 2f;                       // clamped
        s.PlayOneShot(Clip("b", 0.1f), 0.25f);
        // A muted source still sends its request, with volume 0. The second is 1 * 0.25, since the
        // volume of 2 was clamped.
        Assert.Equal(new[] { 0f, 0.25f }, Device.Requests.Select(r => r.Volume));
        Assert.Equal(1f, s.volume);
    }
}
