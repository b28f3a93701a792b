namespace PadHop.Engine;

/// <summary>What a request to the audio device was.</summary>
public enum AudioRequestKind { OneShot, Play, Stop }

/// <summary>One request the <see cref="RecordingAudioDevice"/> received.</summary>
/// <param name="Clip">The clip's name ("" for a stop).</param>
/// <param name="Time">Device time in seconds (the sum of the frame times it was given).</param>
/// <param name="Voice">The voice started or stopped (0 for a one-shot).</param>
public readonly record struct AudioRequest(string Clip, AudioRequestKind Kind, double Time, float Volume, bool Loop, int Voice);

/// <summary>
/// The headless audio device: plays nothing, records every request, and keeps each voice
/// "playing" for its clip's length of frame time (a looping voice until stopped), so
/// <see cref="AudioSource.isPlaying"/> behaves as with real output.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioRequest> _requests = new();
    private readonly Dictionary<int, (double End, bool Loop, string Clip)> _voices = new();
    private int _nextVoice = 1;

    public bool IsAvailable => true;
    /// <summary>Seconds of frame time the device has been given.</summary>
    public double Now { get; private set; }
    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<AudioRequest> Requests => _requests;
    /// <summary>Voices (one-shots included) sounding now.</summary>
    public int PlayingCount => _voices.Count;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _requests.Add(new AudioRequest(clip.name, AudioRequestKind.OneShot, Now, Clamp(volume), false, 0));
        if (clip.length > 0) _voices[_nextVoice++] = (Now + clip.length, false, clip.name);
    }

    public int Play(AudioClip clip, bool loop, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int voice = _nextVoice++;
        _requests.Add(new AudioRequest(clip.name, AudioRequestKind.Play, Now, Clamp(volume), loop, voice));
        if (loop || clip.length > 0) _voices[voice] = (Now + clip.length, loop, clip.name);
        return voice;
    }

    public void Stop(int voice)
    {
        if (voice == 0) return;
        _requests.Add(new AudioRequest("", AudioRequestKind.Stop, Now, 0f, false, voice));
        _voices.Remove(voice);
    }

    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || Now < v.End);

    /// <summary>True when a voice of the named clip sounds now.</summary>
    public bool IsClipPlaying(string clipName)
    {
        foreach (var v in _voices.Values)
            if (v.Clip == clipName && (v.Loop || Now < v.End)) return true;
        return false;
    }

    public void Update(float deltaSeconds)
    {
        if (deltaSeconds > 0) Now += deltaSeconds;
        foreach (var (id, v) in _voices)
            if (!v.Loop && Now >= v.End) _voices.Remove(id);
    }

    /// <summary>Forgets the recorded requests (voices keep playing).</summary>
    public void ClearRequests() => _requests.Clear();

    private static float Clamp(float v) => v >= 0 ? MathF.Min(v, 1f) : 0f;
}
