namespace PadHop.Engine;

/// <summary>
/// Plays clips through the runtime's <see cref="IAudioDevice"/>. <see cref="Play"/> starts
/// <see cref="clip"/> on the source's own voice (restarting it if it was playing);
/// <see cref="PlayOneShot"/> plays any clip over it, overlapping. When <see cref="playOnAwake"/>
/// is set (the default) the clip starts each time the source is enabled; disabling or
/// destroying the source stops its voice. A source whose object is inactive or that is disabled
/// plays nothing (with a warning).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }
    /// <summary>Whether <see cref="Play"/> loops the clip (read when it starts).</summary>
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;

    /// <summary>0..1; applies to the playing voice at once and scales one-shots.</summary>
    public float volume
    {
        get => _volume;
        set { _volume = value >= 0 ? MathF.Min(value, 1f) : 0f; PushVolume(); }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set { _mute = value; PushVolume(); }
    }

    /// <summary>True while the source's own voice (not its one-shots) sounds.</summary>
    public bool isPlaying => _voice != 0 && Runtime.Current.Audio.IsPlaying(_voice);

    private float Effective => _mute ? 0f : _volume;

    /// <summary>Starts <see cref="clip"/> from the beginning.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{name}': Play without a clip");
            return;
        }
        var device = Runtime.Current.Audio;
        if (_voice != 0 && device.IsPlaying(_voice)) device.Stop(_voice);
        _voice = device.Play(clip, loop, Effective);
    }

    /// <summary>Stops the source's own voice (one-shots play on).</summary>
    public void Stop()
    {
        if (_voice == 0) return;
        if (Runtime.HasCurrent && Runtime.Current.Audio.IsPlaying(_voice)) Runtime.Current.Audio.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays <paramref name="oneShot"/> once at volume × <paramref name="volumeScale"/>, overlapping.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (oneShot == null)
        {
            Log.Warning($"AudioSource on '{name}': PlayOneShot without a clip");
            return;
        }
        Runtime.Current.Audio.PlayOneShot(oneShot, Effective * Math.Clamp(volumeScale, 0f, 1f));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    private bool CanPlay(string what)
    {
        if (enabled && gameObject.activeInHierarchy && !IsDestroyPending) return true;
        Log.Warning($"AudioSource on '{name}': {what} on a disabled or inactive source");
        return false;
    }

    private void PushVolume()
    {
        if (_voice != 0 && Runtime.HasCurrent) Runtime.Current.Audio.SetVolume(_voice, Effective);
    }
}
