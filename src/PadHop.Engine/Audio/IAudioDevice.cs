namespace PadHop.Engine;

/// <summary>Sound output (placeholder).</summary>
public interface IAudioDevice { }

/// <summary>Plays nothing and records what was asked (placeholder).</summary>
public sealed class RecordingAudioDevice : IAudioDevice { }
