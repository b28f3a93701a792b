/// <summary>
/// One entry of the cross-promotion catalogue, as the remote configuration delivers it (the member
/// names are the JSON names). The first entry of a catalogue is its header, of which only
/// <see cref="version"/> counts; every later one is a promoted game: its picture's address and its
/// store link, which ends in "=" and the game's package id. Absent members read as 0 or "".
/// </summary>
public sealed record AppInfo
{
    /// <summary>The catalogue version (read from the header only).</summary>
    public int version { get; set; }
    /// <summary>Where the game's picture (PNG or JPEG) is downloaded from: http, https, or a file of the content folder.</summary>
    public string imageURL { get; set; } = "";
    /// <summary>The game's store link, opened when its tile is tapped.</summary>
    public string storeURL { get; set; } = "";
}
