using System.Text;
using PadHop.Engine;

namespace PadHop.Sdk.Ads;

/// <summary>Small files the stand-ins keep in the data folder (consent choice, notification schedule).</summary>
internal static class SdkFiles
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/> atomically: the text goes to a
    /// temporary file beside it, is flushed to disk, and the temporary file is renamed over the old
    /// one, so a crash leaves either the old or the new file, never half of one. False (with a
    /// warning) when the folder cannot be written.
    /// </summary>
    public static bool WriteAtomic(string path, string text)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(Encoding.UTF8.GetBytes(text));
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write {path}: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* the next write replaces it */ }
            return false;
        }
    }

    /// <summary>The text of <paramref name="path"/>, or null when it does not exist or cannot be read (with a warning).</summary>
    public static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {path}: {e.Message}");
            return null;
        }
    }
}
