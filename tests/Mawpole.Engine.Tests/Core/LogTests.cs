/*
 * Checks that text passed to the log cannot look like a separate log entry. One test reads the
 * console output of multi-line messages, the other the escaping done by LogText.Printable.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void Only_a_real_entry_starts_a_console_line_with_its_level()
    {
        // Both console streams share one writer, so the order of info and warning lines is kept.
        var written = new StringWriter();
        Log.ConsoleOut = written;
        Log.ConsoleError = written;
        Log.WriteToConsole = true;

        Log.Info("GameData Loaded From Server:\n[error] not an entry\r\n[warn] nor this\rnor this");
        Log.Warning("one line");

        // CR LF counts as one break and a lone CR or LF as one too. The last empty string comes
        // from the final newline.
        Assert.Equal(
            ["[info] GameData Loaded From Server:", "    [error] not an entry", "    [warn] nor this", "    nor this", "[warn] one line", string.Empty],
            written.ToString().Split(Environment.NewLine));
    }

    [Theory]
    [InlineData("Launch\n[error] forged", "Launch\\u000a[error] forged")]
    [InlineData("Orvia\u001b[2J\r\t", "Orvia\\u001b[2J\\u000d\\u0009")]
    [InlineData("file\u202egnp.exe", "file\\u202egnp.exe")]
    [InlineData("a\u2028b\u0085c", "a\\u2028b\\u0085c")]
    [InlineData("ключ 🔑 ok", "ключ 🔑 ok")]
    public void Outside_text_shows_its_control_and_direction_characters_as_escapes(string text, string shown)
    {
        Assert.Equal(shown, LogText.Printable(text));
    }
}
