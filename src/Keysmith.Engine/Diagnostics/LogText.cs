using System.Globalization;
using System.Text;

namespace Keysmith.Engine.Diagnostics;

/// <summary>Helpers for putting text from outside (setting keys, links, file contents) into a log line.</summary>
internal static class LogText
{
    const int MaxQuoted = 200;

    /// <summary>
    /// Quotes <paramref name="text"/> for a log line. Control and invisible formatting characters are
    /// written as \uXXXX so one entry stays on one line and a hostile string cannot fake log lines.
    /// </summary>
    public static string Quote(string text)
    {
        if (text == null)
            return "(null)";

        var quoted = new StringBuilder(Math.Min(text.Length, MaxQuoted) + 8);
        quoted.Append('\'');
        int shown = Math.Min(text.Length, MaxQuoted);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (IsInvisible(c))
                quoted.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                quoted.Append(c);
        }
        if (shown < text.Length)
            quoted.Append("...");
        quoted.Append('\'');
        return quoted.ToString();
    }

    public static bool IsInvisible(char c)
    {
        if (char.IsControl(c))
            return true;
        UnicodeCategory category = char.GetUnicodeCategory(c);
        return category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
