namespace PadHop.Desktop;

/// <summary>What the command line asked the host for.</summary>
public sealed record HostOptions
{
    /// <summary>Folder for saves, logs and caches; null: the platform's per-user data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Start in this level's scene instead of the first scene.</summary>
    public int? Level { get; init; }
    /// <summary>Start in the scene of this name ("Home", "Level" …), for development and measurements.</summary>
    public string? Scene { get; init; }
    public bool Offline { get; init; }
    public bool Mute { get; init; }
    public int WindowWidth { get; init; } = PadHop.Engine.GameView.DefaultWidth;
    public int WindowHeight { get; init; } = PadHop.Engine.GameView.DefaultHeight;
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame to this PNG file.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Play levels with their recorded solutions.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Print frame-time figures and the time to the first frame at exit.</summary>
    public bool Profile { get; init; }
    /// <summary>Check a PNG instead of running the game: fails when it is one flat colour.</summary>
    public string? CheckScreenshot { get; init; }
}
