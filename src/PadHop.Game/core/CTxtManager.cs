using System.Text;
using System.Text.Json.Nodes;
using PadHop.Engine;

namespace Corbel;

/// <summary>Plain text files: reading (line ends made "\n"), writing as UTF-8, and loading a JSON file as a tree.</summary>
public static class CTxtManager
{
    /// <summary>
    /// The file's lines, each followed by "\n", whatever line ends it used; an empty file gives "".
    /// When the file cannot be read (missing, no access) the reason is written to the error log and
    /// the result is null.
    /// </summary>
    public static string? Read(string fileName)
    {
        try
        {
            using var reader = new StreamReader(fileName, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var sb = new StringBuilder();
            string? line;
            while ((line = reader.ReadLine()) != null) sb.Append(line).Append('\n');
            return sb.ToString();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Replaces the file's content with <paramref name="aContent"/> as UTF-8 without a byte-order
    /// mark, creating the file when it does not exist. Failures are thrown to the caller.</summary>
    public static void Write(string aPath, string aContent)
    {
        var bytes = new UTF8Encoding(false).GetBytes(aContent ?? "");
        using var stream = new FileStream(aPath, FileMode.OpenOrCreate, FileAccess.Write);
        stream.SetLength(0);
        stream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>The file read with <see cref="Read"/> and parsed as JSON; null when it cannot be read.
    /// A text that is not JSON throws <see cref="System.Text.Json.JsonException"/>.</summary>
    public static JsonNode? LoadJson(string aPath)
    {
        var text = Read(aPath);
        return text == null ? null : JsonNode.Parse(text);
    }
}
