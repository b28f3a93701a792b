using System.Numerics;

namespace PadHop.Engine;

/// <summary>Where text sits in its rect.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What text does at its rect's side edges.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>What text does at its rect's top and bottom edges.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label. "\n" breaks a line; with <see cref="HorizontalWrapMode.Wrap"/> lines also break at
/// spaces to fit the rect's width (a word wider than the rect is broken between letters).
/// <see cref="layout"/> gives the lines placed in the rect, measured with the runtime's
/// <see cref="UiSystem.TextMeasurer"/>; it is recomputed only when the text, its style, the rect or
/// the measurer change. Sizes are in canvas units.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The font the game ships (a rounded sans).</summary>
    public const string DefaultFont = "Comfortaa-Bold";

    private string _text = "";
    private string _font = DefaultFont;
    private int _fontSize = 40;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _hWrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vWrap = VerticalWrapMode.Overflow;
    private TextLayout? _layout;
    private bool _dirty = true;
    private int _layoutRectVersion = -1;
    private ITextMeasurer? _layoutMeasurer;

    public Text() { raycastTarget = false; }

    public string text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; _dirty = true; } }
    /// <summary>Font name (file name without extension under content/Fonts).</summary>
    public string font { get => _font; set { value = string.IsNullOrEmpty(value) ? DefaultFont : value; if (_font == value) return; _font = value; _dirty = true; } }
    public int fontSize { get => _fontSize; set { value = Math.Max(1, value); if (_fontSize == value) return; _fontSize = value; _dirty = true; } }
    /// <summary>Multiplier of the font's line height (default 1).</summary>
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; _dirty = true; } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; _dirty = true; } }
    public HorizontalWrapMode horizontalOverflow { get => _hWrap; set { if (_hWrap == value) return; _hWrap = value; _dirty = true; } }
    /// <summary>With <see cref="VerticalWrapMode.Truncate"/> lines that do not fit the rect's height are dropped.</summary>
    public VerticalWrapMode verticalOverflow { get => _vWrap; set { if (_vWrap == value) return; _vWrap = value; _dirty = true; } }

    /// <summary>The laid-out lines (recomputed when needed).</summary>
    public TextLayout layout
    {
        get
        {
            var rt = rectTransform;
            var m = Runtime.HasCurrent ? Runtime.Current.Ui.TextMeasurer : HeadlessTextMeasurer.Instance;
            if (_layout == null || _dirty || _layoutRectVersion != rt.LayoutVersion || !ReferenceEquals(m, _layoutMeasurer))
            {
                _layout ??= new TextLayout();
                _layout.Build(_text, _font, _fontSize, _lineSpacing, _alignment, _hWrap, _vWrap, rt.rect, m);
                _dirty = false;
                _layoutRectVersion = rt.LayoutVersion;
                _layoutMeasurer = m;
            }
            return _layout;
        }
    }

    /// <summary>Width and height the text needs without wrapping (canvas units).</summary>
    public Vector2 GetPreferredSize()
    {
        var m = Runtime.HasCurrent ? Runtime.Current.Ui.TextMeasurer : HeadlessTextMeasurer.Instance;
        var tmp = new TextLayout();
        tmp.Build(_text, _font, _fontSize, _lineSpacing, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, default, m);
        return new Vector2(tmp.Width, tmp.Height);
    }
}

/// <summary>Measures text for layout. The host installs one backed by the real font
/// (<see cref="UiSystem.TextMeasurer"/>); headless runs use <see cref="HeadlessTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> (one line) at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, string font, int fontSize);
    /// <summary>Distance between two baselines at <paramref name="fontSize"/> (line spacing 1).</summary>
    float LineHeight(string font, int fontSize);
}

/// <summary>
/// A measurer that needs no font file: advance widths of the shipped rounded font for printable
/// ASCII (in thousandths of the font size), 0.6 of the size for other characters, and a line height
/// of 1.115 times the size. Deterministic, so layouts in tests are stable.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    /// <summary>Advance widths of ' ' (32) to '~' (126), in 1/1000 em.</summary>
    private static readonly short[] Advances =
    {
        293,288,273,717,636,859,731,156,273,273,381,547,245,391,238,469,578,393,588,599,653,629,581,547,581,581,195,195,
        547,508,547,547,1094,703,723,777,783,700,625,777,871,304,626,667,642,982,830,921,623,921,632,688,661,845,737,938,
        716,670,742,321,469,321,469,469,273,675,703,601,703,621,367,675,683,302,287,569,300,938,682,675,703,703,486,543,
        401,682,548,728,557,539,540,391,391,391,469,
    };

    public const float LineHeightEm = 1.115f;

    public float MeasureWidth(ReadOnlySpan<char> text, string font, int fontSize)
    {
        int sum = 0;
        foreach (var ch in text) sum += ch >= 32 && ch <= 126 ? Advances[ch - 32] : 600;
        return sum * fontSize / 1000f;
    }

    public float LineHeight(string font, int fontSize) => LineHeightEm * fontSize;
}

/// <summary>One laid-out line: its characters, width, and the top-left corner of its box in the
/// text's local space (y up, so the line's box extends downwards from <see cref="TopLeft"/>).</summary>
public readonly record struct TextLine(string Text, float Width, Vector2 TopLeft);

/// <summary>Lines of a <see cref="Text"/> placed in its rect. Rebuilt by the label when it changes.</summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();
    private readonly List<(int start, int length)> _spans = new();

    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>Height of one line box (line height × spacing).</summary>
    public float LineHeight { get; private set; }
    /// <summary>Widest line.</summary>
    public float Width { get; private set; }
    /// <summary>Height of all lines.</summary>
    public float Height => LineHeight * _lines.Count;
    public int FontSize { get; private set; }
    public string Font { get; private set; } = Text.DefaultFont;

    internal void Build(string text, string font, int fontSize, float lineSpacing, TextAnchor alignment,
        HorizontalWrapMode hWrap, VerticalWrapMode vWrap, Rect rect, ITextMeasurer m)
    {
        _lines.Clear();
        _spans.Clear();
        Font = font;
        FontSize = fontSize;
        LineHeight = m.LineHeight(font, fontSize) * lineSpacing;
        Width = 0;
        if (text.Length == 0) return;

        bool wrap = hWrap == HorizontalWrapMode.Wrap && rect.width > 0;
        int paraStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > paraStart && text[i - 1] == '\r' ? i - 1 : i;
            if (wrap) WrapParagraph(text, paraStart, end, font, fontSize, rect.width, m);
            else _spans.Add((paraStart, end - paraStart));
            paraStart = i + 1;
        }

        int count = _spans.Count;
        if (vWrap == VerticalWrapMode.Truncate && LineHeight > 0)
            count = Math.Min(count, (int)MathF.Floor(rect.height / LineHeight + 1e-4f));

        int col = (int)alignment % 3, row = (int)alignment / 3;
        float total = LineHeight * count;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + (rect.height + total) * 0.5f,
            _ => rect.y + total,
        };
        for (int k = 0; k < count; k++)
        {
            var (s, len) = _spans[k];
            var str = text.Substring(s, len);
            float w = m.MeasureWidth(str, font, fontSize);
            float x = col switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - w) * 0.5f,
                _ => rect.xMax - w,
            };
            _lines.Add(new TextLine(str, w, new Vector2(x, top - LineHeight * k)));
            if (w > Width) Width = w;
        }
    }

    /// <summary>Greedy wrap of text[start..end) at spaces; words wider than the line break between letters.</summary>
    private void WrapParagraph(string text, int start, int end, string font, int size, float maxWidth, ITextMeasurer m)
    {
        if (start >= end) { _spans.Add((start, 0)); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            if (m.MeasureWidth(text.AsSpan(lineStart, end - lineStart), font, size) <= maxWidth)
            {
                _spans.Add((lineStart, end - lineStart));
                return;
            }
            // Longest run ending at a space that fits.
            int lastBreak = -1;
            for (int j = lineStart + 1; j <= end; j++)
            {
                if (j < end && text[j] != ' ') continue;
                if (m.MeasureWidth(text.AsSpan(lineStart, j - lineStart), font, size) > maxWidth) break;
                lastBreak = j;
                if (j == end) break;
            }
            int lineEnd;
            if (lastBreak > lineStart) lineEnd = lastBreak;
            else
            {
                // No space fits: cut the word at the last letter that fits (at least one letter).
                lineEnd = lineStart + 1;
                while (lineEnd < end && text[lineEnd] != ' ' &&
                       m.MeasureWidth(text.AsSpan(lineStart, lineEnd + 1 - lineStart), font, size) <= maxWidth) lineEnd++;
            }
            int trimmed = lineEnd;
            while (trimmed > lineStart && text[trimmed - 1] == ' ') trimmed--;
            _spans.Add((lineStart, trimmed - lineStart));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
