namespace PadHop.Sdk.Web;

/// <summary>Limits and file rules of a web request; <see cref="Default"/> is what the game uses.</summary>
public sealed record WebRequestOptions
{
    /// <summary>10 seconds, 8 MiB, files inside the content folder.</summary>
    public static WebRequestOptions Default { get; } = new();

    /// <summary>The whole request, from sending to the last byte, must finish within this time.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Bodies larger than this are refused with the error "too large …".</summary>
    public long MaxBytes { get; init; } = 8L * 1024 * 1024;

    /// <summary>
    /// Folder that relative references (such as "promo/promo1.png") resolve against and that file
    /// URLs must lie inside; null means the content folder of the current runtime.
    /// </summary>
    public string? FileRoot { get; init; }

    /// <summary>
    /// When false, file URLs may name any file. Only for addresses the build itself supplies (the
    /// settings); addresses that arrive from outside, such as a downloaded catalogue, stay confined.
    /// </summary>
    public bool ConfineFiles { get; init; } = true;
}
