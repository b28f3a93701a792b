using System.Text;

namespace PadHop.Desktop.Labels;

/// <summary>
/// The UTF-8 bytes (NUL-terminated) of every text line drawn, kept per label and line, so that raylib's
/// byte-string draw calls get the same buffer frame after frame: a line is encoded again only when
/// its text changed. Labels not drawn for <see cref="IdleFrames"/> frames are dropped by <see cref="Sweep"/>.
/// </summary>
public sealed class LabelCache
{
    private sealed class Label
    {
        public string?[] Texts = new string?[2];
        public byte[]?[] Bytes = new byte[]?[2];
        public long LastUsed;
    }

    private readonly Dictionary<object, Label> _labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _doomed = new();

    public long IdleFrames { get; set; } = 300;
    /// <summary>Lines encoded so far (first draws and changed texts).</summary>
    public int Encodes { get; private set; }
    public int Count => _labels.Count;

    /// <summary>The NUL-terminated UTF-8 bytes of line <paramref name="line"/> of <paramref name="owner"/>.</summary>
    public byte[] Get(object owner, int line, string text, long frame)
    {
        if (!_labels.TryGetValue(owner, out var label)) { label = new Label(); _labels.Add(owner, label); }
        label.LastUsed = frame;
        if (line >= label.Texts.Length)
        {
            int n = Math.Max(line + 1, label.Texts.Length * 2);
            Array.Resize(ref label.Texts, n);
            Array.Resize(ref label.Bytes, n);
        }
        var cached = label.Texts[line];
        var bytes = label.Bytes[line];
        if (bytes != null && (ReferenceEquals(cached, text) || string.Equals(cached, text, StringComparison.Ordinal)))
        {
            label.Texts[line] = text;
            return bytes;
        }
        int count = Encoding.UTF8.GetByteCount(text);
        if (bytes == null || bytes.Length < count + 1) bytes = new byte[count + 1 + (count >> 1)];
        Encoding.UTF8.GetBytes(text, bytes);
        bytes[count] = 0;
        label.Texts[line] = text;
        label.Bytes[line] = bytes;
        Encodes++;
        return bytes;
    }

    /// <summary>Drops labels not drawn for a while; the number dropped.</summary>
    public int Sweep(long frame)
    {
        _doomed.Clear();
        foreach (var (owner, label) in _labels)
            if (frame - label.LastUsed > IdleFrames) _doomed.Add(owner);
        foreach (var o in _doomed) _labels.Remove(o);
        return _doomed.Count;
    }
}
