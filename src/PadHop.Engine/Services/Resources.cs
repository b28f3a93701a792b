namespace PadHop.Engine;

/// <summary>Facade over the current runtime's <see cref="ResourceCache"/>.</summary>
public static class Resources
{
    /// <summary>
    /// A <see cref="Sprite"/>, <see cref="Texture2D"/> or <see cref="AudioClip"/> from content/Resources
    /// by path without extension ("Balls/7"), loaded once; null with one warning when nothing is there.
    /// </summary>
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);

    /// <summary>The same from the content folder itself ("Audio/jump", "Music/track_1").</summary>
    public static T? LoadContent<T>(string path) where T : class => Runtime.Current.Resources.LoadContent<T>(path);
}
