namespace PadHop.Engine;

/// <summary>
/// Sound output. Voices are numbered from 1; 0 means "nothing was started" and is ignored by
/// <see cref="Stop"/>, <see cref="SetVolume"/> and <see cref="IsPlaying"/>. One-shots overlap
/// freely and cannot be stopped; <see cref="Play"/> gives a voice (music, a looping sound) that
/// can. The runtime calls <see cref="Update"/> once at the start of each frame with the frame's
/// real seconds; a device streams music and retires finished voices there. All calls come from
/// the main thread. A device that cannot open sound output logs once and plays nothing.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no sound output is open (every call then does nothing).</summary>
    bool IsAvailable { get; }
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1), overlapping whatever plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Starts a voice; returns its number (0 when nothing started).</summary>
    int Play(AudioClip clip, bool loop, float volume);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>True while the voice sounds: a looping voice until stopped, another until its clip ends.</summary>
    bool IsPlaying(int voice);
    /// <summary>Advances the device by one frame of <paramref name="deltaSeconds"/> real time.</summary>
    void Update(float deltaSeconds);
}
