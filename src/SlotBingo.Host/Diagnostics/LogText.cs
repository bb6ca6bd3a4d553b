using System.Globalization;
using System.Text;

namespace SlotBingo.Host.Diagnostics;

/// <summary>
/// Text from outside the game (a line read from a damaged file, a file name) made safe to put in a log line:
/// in double quotes, with quotes, backslashes and control characters escaped, so it can neither end the
/// quote, start a line of its own nor move the terminal's cursor, and cut at a length.
/// </summary>
public static class LogText
{
    public const int DefaultMaxLength = 160;

    /// <summary>"text" with \", \\, \n, \r, \t and \u00XX escapes; past <paramref name="maxLength"/> characters
    /// it ends in "..." after the closing quote.</summary>
    public static string Quote(string? text, int maxLength = DefaultMaxLength)
    {
        text ??= "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        sb.Append('"');
        int shown = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (shown++ == maxLength)
            {
                sb.Append("\"...");
                return sb.ToString();
            }
            switch (rune.Value)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    // Control characters, and the marks that reverse the direction of what follows them.
                    if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format)
                        sb.Append(CultureInfo.InvariantCulture, $"\\u{rune.Value:x4}");
                    else
                        sb.Append(rune.ToString());
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>A line as a log file keeps it: a line break inside it starts an indented continuation line
    /// (so no text can pass for a line of its own, which starts with the time), other control characters escaped.</summary>
    public static string ForFile(string line)
    {
        bool plain = true;
        foreach (char c in line)
            if (char.IsControl(c) && c != '\t') { plain = false; break; }
        if (plain) return line;
        var sb = new StringBuilder(line.Length + 16);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '\r' && i + 1 < line.Length && line[i + 1] == '\n') continue;
            if (c == '\n') sb.Append("\n    ");
            else if (char.IsControl(c) && c != '\t') sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
