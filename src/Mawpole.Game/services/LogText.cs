/*
 * Rewrites text character by character for the log, as PersistentDataManager does with server
 * records and unknown member names.
 */
using System.Text;

namespace Mawpole.Game.services;

/// <summary>Makes outside text safe to put in the log: control characters shown as escapes, length capped.</summary>
internal static class LogText
{
    public static string Printable(string? text, int maxLength = int.MaxValue)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (var ch in text)
        {
            // The cap is tested on the output before each character, so an escape can pass it:
            // with a cap of 40 and 39 written, a control character makes 45, and the dots follow
            // only if text remains.
            if (sb.Length >= maxLength)
            {
                sb.Append("...");
                break;
            }

            if (char.IsControl(ch) && ch != '\n' && ch != '\t')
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
}
