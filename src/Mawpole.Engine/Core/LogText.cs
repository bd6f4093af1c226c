using System.Text;

namespace Mawpole.Engine.Core;

/// <summary>
/// Makes text from outside the game (a server's answer, a file's contents, a name on the command
/// line) safe to put in the log: every control character, line break and direction override is
/// shown as an escape, so such text can neither forge a log line nor turn the terminal's output
/// around; the length can be capped.
/// </summary>
public static class LogText
{
    public static string Printable(string? text, int maxLength = int.MaxValue)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        for (var i = 0; i < text.Length; i++)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append("...");
                break;
            }

            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(ch).Append(text[++i]);
            }
            else if (NeedsEscape(ch))
            {
                sb.Append($"\\u{(int)ch:x4}");
            }
            else
            {
                sb.Append(ch);
            }
        }

        return sb.ToString();
    }

    /// <summary>C0 and C1 controls (line breaks and tabs too), the Unicode line separators, lone surrogates and the marks that reorder text.</summary>
    private static bool NeedsEscape(char ch) =>
        char.IsControl(ch) || char.IsSurrogate(ch)
        || ch is '\u061c' or '\u200e' or '\u200f' or '\u2028' or '\u2029'
        || ch is >= '\u202a' and <= '\u202e'
        || ch is >= '\u2066' and <= '\u2069';
}
