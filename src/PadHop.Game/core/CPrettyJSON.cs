using System.Text;

/// <summary>
/// Lays a compact JSON text out over several lines for reading: a line break after every opening
/// bracket and comma and before every closing bracket, four spaces of indentation per level and a
/// space after every colon, all outside strings. Everything else is copied as it is, so the text
/// keeps its meaning. It checks nothing: surplus closing brackets simply stay at the left margin.
/// </summary>
public static class CPrettyJSON
{
    /// <summary>One level of indentation.</summary>
    public const string INDENT_STRING = "    ";

    /// <summary>The same text with line breaks (the platform's line terminator) and indentation added.</summary>
    public static string FormatJson(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var sb = new StringBuilder(str.Length * 2);
        bool quoted = false;
        int indent = 0;
        for (int i = 0; i < str.Length; i++)
        {
            char ch = str[i];
            switch (ch)
            {
                case '{':
                case '[':
                    sb.Append(ch);
                    if (!quoted) NewLine(sb, ++indent);
                    break;
                case '}':
                case ']':
                    if (!quoted)
                    {
                        if (indent > 0) indent--;
                        NewLine(sb, indent);
                    }
                    sb.Append(ch);
                    break;
                case '"':
                    sb.Append(ch);
                    if (BackslashesBefore(str, i) % 2 == 0) quoted = !quoted;
                    break;
                case ',':
                    sb.Append(ch);
                    if (!quoted) NewLine(sb, indent);
                    break;
                case ':':
                    sb.Append(ch);
                    if (!quoted) sb.Append(' ');
                    break;
                default:
                    sb.Append(ch);
                    break;
            }
        }
        return sb.ToString();
    }

    private static void NewLine(StringBuilder sb, int indent)
    {
        sb.Append(Environment.NewLine);
        for (int i = 0; i < indent; i++) sb.Append(INDENT_STRING);
    }

    /// <summary>How many backslashes stand directly before position <paramref name="i"/>.</summary>
    private static int BackslashesBefore(string s, int i)
    {
        int n = 0;
        while (i - n - 1 >= 0 && s[i - n - 1] == '\\') n++;
        return n;
    }
}
