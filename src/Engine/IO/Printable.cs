using System.Globalization;
using System.Text;

namespace QuillonDrift.Engine;

/// <summary>
/// Text from files and the command line made safe to print on a terminal: control characters,
/// line and paragraph separators and the characters that turn the direction of text (U+202E
/// shows a file name backwards) are written as \uXXXX, so a line stays one line and reads as it is.
/// </summary>
public static class Printable
{
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text, i)) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            if (NeedsEscape(text, i)) sb.Append("\\u").Append(((int)text[i]).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(text[i]);
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        // A lone half of a surrogate pair prints as garbage; a whole pair is a real character.
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        if (c == '\t') return false;
        if (char.IsControl(c)) return true;
        return c is '\u2028' or '\u2029' // line and paragraph separators
            or '\u061C' or '\u200E' or '\u200F' // Arabic letter mark, LRM, RLM
            or (>= '\u202A' and <= '\u202E') // embeddings and overrides
            or (>= '\u2066' and <= '\u2069') // isolates
            or '\uFEFF' or '\u200B' or '\u2060'; // invisible ones that hide what a name is
    }
}
