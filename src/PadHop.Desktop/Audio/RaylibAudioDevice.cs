/*
 * Plays engine clips through raylib in two ways: fire-and-forget one-shots, and voices that the
 * caller controls by a numeric id. Both draw on one cache of loaded sounds, whose base sound owns
 * the samples and is never played itself; what plays is an alias of it. Play picks one of three
 * backings for a voice, and the later calls branch on that kind. Update feeds the voices and
 * removes the ended ones, so a voice's state moves on only when it runs. All native handles belong
 * to this object and are released by Stop, Update or Dispose.
 */
using PadHop.Engine;
using Raylib_cs;

namespace PadHop.Desktop.Audio;

/// <summary>
/// Sound output over raylib's audio. One-shots: each clip is loaded once as a sound and played
/// through a small pool of aliases, so the same clip can overlap itself. Voices: a clip that came
/// from a file and is long or looping is streamed from that file (music); others play from memory
/// (a looping one through an audio stream fed each frame). <see cref="Update"/> streams and retires
/// finished voices; it must run every frame. Without a sound device the game runs silent after one
/// log line. Use on the main thread, after the window has been opened.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int AliasesPerClip = 6;
    /// <summary>
    /// Applies to clips that do not loop: one of exactly 4 seconds still plays from memory, while a
    /// looping clip with a file is streamed at any length.
    /// </summary>
    private const float StreamFromFileSeconds = 4f;

    private sealed class ClipSound
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new();
        /// <summary>
        /// The alias to take over next, used only once the pool is full and every alias is busy.
        /// </summary>
        public int Next;
    }

    private enum VoiceKind { Music, Sound, Stream }

    /// <summary>
    /// Kind decides which handle is set: Music, Sound or Stream. Samples, Channels and Cursor serve
    /// only the Stream kind, and Cursor counts single floats, not frames.
    /// </summary>
    private sealed class Voice
    {
        public VoiceKind Kind;
        public Music Music;
        public Sound Sound;
        public AudioStream Stream;
        public float[]? Samples;
        public int Channels, Cursor;
        public bool Loop, Finished;
    }

    /// <summary>
    /// Keyed by reference, so two clip objects with equal content get separate sounds. Entries
    /// stay, and keep their clips alive, until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _retire = new();
    /// <summary>
    /// Shared scratch space for all memory streams; raylib copies from it during the update call,
    /// so the next voice can overwrite it.
    /// </summary>
    private readonly float[] _chunk = new float[4096 * 2];
    /// <summary>
    /// Ids start at 1 because 0 is what Play returns when nothing was started.
    /// </summary>
    private int _nextVoice = 1;
    private bool _open;

    public bool IsAvailable => _open;

    /// <summary>Opens the sound device; when there is none, logs one line and stays silent.
    /// <paramref name="muted"/> opens it at zero master volume.</summary>
    public RaylibAudioDevice(bool muted = false)
    {
        using (QuietNativeOutput.Begin()) Raylib.InitAudioDevice();
        // InitAudioDevice returns nothing, so this query is the only sign of failure. While _open
        // is false, playing, updating and disposing return at once.
        _open = Raylib.IsAudioDeviceReady();
        if (!_open) { Log.Warning("Audio: no sound device; the game runs silent"); return; }
        // Muting touches only the master volume, so voices still advance and finish as usual.
        if (muted) Raylib.SetMasterVolume(0f);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!_open || clip.samples == 0) return;
        var cs = SoundFor(clip);
        if (cs == null) return;
        Sound s = default;
        bool found = false;
        // Takes the first idle alias, else adds one, else restarts the one at Next. With six still
        // sounding, the seventh call cuts off alias 0 and the eighth alias 1.
        for (int i = 0; i < cs.Aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(cs.Aliases[i])) { s = cs.Aliases[i]; found = true; break; }
        if (!found)
        {
            if (cs.Aliases.Count < AliasesPerClip) { s = Raylib.LoadSoundAlias(cs.Base); cs.Aliases.Add(s); }
            else { s = cs.Aliases[cs.Next]; cs.Next = (cs.Next + 1) % cs.Aliases.Count; }
        }
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    public int Play(AudioClip clip, bool loop, float volume)
    {
        if (!_open || clip.samples == 0) return 0;
        var v = new Voice { Loop = loop };
        float vol = Math.Clamp(volume, 0f, 1f);
        // TryMusic comes last so that the file is opened only when streaming is wanted. If it
        // fails, the clip falls through to one of the memory branches.
        if (clip.SourcePath != null && (loop || clip.length > StreamFromFileSeconds) && TryMusic(clip.SourcePath, out var music))
        {
            v.Kind = VoiceKind.Music;
            v.Music = music;
            // Music is a struct, so the flag must be set on the voice's own copy, the one Update
            // passes to raylib.
            v.Music.Looping = loop;
            Raylib.SetMusicVolume(v.Music, vol);
            Raylib.PlayMusicStream(v.Music);
        }
        else if (!loop)
        {
            var cs = SoundFor(clip);
            if (cs == null) return 0;
            v.Kind = VoiceKind.Sound;
            // The voice gets an alias outside the one-shot pool, so no one-shot can take it over
            // and its volume and stop affect nothing else.
            v.Sound = Raylib.LoadSoundAlias(cs.Base);
            Raylib.SetSoundVolume(v.Sound, vol);
            Raylib.PlaySound(v.Sound);
        }
        else
        {
            v.Kind = VoiceKind.Stream;
            v.Samples = clip.GetData();
            v.Channels = clip.channels;
            v.Stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
            Raylib.SetAudioStreamVolume(v.Stream, vol);
            // The buffers are filled before playback starts, so the stream does not open with
            // silence.
            Feed(v);
            Raylib.PlayAudioStream(v.Stream);
        }
        int id = _nextVoice++;
        _voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        // Zero, unknown and already retired ids are ignored, so callers may stop a voice that has
        // ended by itself.
        if (voice == 0 || !_voices.Remove(voice, out var v)) return;
        Unload(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voice == 0 || !_voices.TryGetValue(voice, out var v)) return;
        float vol = Math.Clamp(volume, 0f, 1f);
        switch (v.Kind)
        {
            case VoiceKind.Music: Raylib.SetMusicVolume(v.Music, vol); break;
            case VoiceKind.Sound: Raylib.SetSoundVolume(v.Sound, vol); break;
            default: Raylib.SetAudioStreamVolume(v.Stream, vol); break;
        }
    }

    /// <summary>
    /// Answers from the last Update: a voice that has just run out still counts as playing until
    /// the next one.
    /// </summary>
    public bool IsPlaying(int voice) => voice != 0 && _voices.TryGetValue(voice, out var v) && !v.Finished;

    public void Update(float deltaSeconds)
    {
        if (!_open || _voices.Count == 0) return;
        _retire.Clear();
        foreach (var (id, v) in _voices)
        {
            switch (v.Kind)
            {
                case VoiceKind.Music:
                    Raylib.UpdateMusicStream(v.Music);
                    if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) v.Finished = true;
                    break;
                case VoiceKind.Sound:
                    if (!Raylib.IsSoundPlaying(v.Sound)) v.Finished = true;
                    break;
                default:
                    // A memory stream loops, so it never sets Finished and lasts until Stop or
                    // Dispose.
                    Feed(v);
                    break;
            }
            if (v.Finished) _retire.Add(id);
        }
        // Removal waits until the enumeration of _voices is over.
        foreach (var id in _retire) { Unload(_voices[id]); _voices.Remove(id); }
    }

    /// <summary>Tops up a looping memory stream with the next samples (wrapping at the end).</summary>
    private void Feed(Voice v)
    {
        var data = v.Samples!;
        // Half the scratch array is used per pass: 4096 frames for mono, 2048 for stereo, 4096
        // floats either way.
        int frames = _chunk.Length / v.Channels / 2;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            int n = frames * v.Channels;
            for (int i = 0; i < n; i++)
            {
                _chunk[i] = data[v.Cursor++];
                // Wrapping inside the copy joins the clip's end to its start within one chunk, so
                // the loop has no gap.
                if (v.Cursor >= data.Length) v.Cursor = 0;
            }
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, frames);
        }
    }

    private ClipSound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var cs)) return cs;
        var data = clip.GetData();
        Sound s;
        // The array is pinned only for the load, since raylib makes its own copy of the samples.
        fixed (float* p = data)
        {
            var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)clip.channels, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        // A failed load is not cached, so the next request for the clip tries again.
        if (!Raylib.IsSoundValid(s)) { Log.Warning($"Audio: '{clip.name}' could not be loaded"); return null; }
        cs = new ClipSound { Base = s };
        _sounds[clip] = cs;
        return cs;
    }

    private static bool TryMusic(string path, out Music music)
    {
        music = Raylib.LoadMusicStream(path);
        if (Raylib.IsMusicValid(music)) return true;
        Log.Warning($"Audio: cannot stream {path}; playing it from memory");
        return false;
    }

    private static void Unload(Voice v)
    {
        switch (v.Kind)
        {
            case VoiceKind.Music: Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); break;
            // An alias shares its base's samples, so it needs the alias unload, which leaves them
            // in place for the others.
            case VoiceKind.Sound: Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); break;
            default: Raylib.StopAudioStream(v.Stream); Raylib.UnloadAudioStream(v.Stream); break;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        // Order matters: voices and pooled aliases refer to the base sounds' samples, so they go
        // before the bases, and the device closes last.
        foreach (var v in _voices.Values) Unload(v);
        _voices.Clear();
        foreach (var cs in _sounds.Values)
        {
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Base);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        // Makes a second Dispose do nothing and later Play calls return 0.
        _open = false;
    }
}
