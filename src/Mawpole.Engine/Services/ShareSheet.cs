using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;

namespace Mawpole.Engine.Services;

/// <summary>
/// Sharing on the desktop: the text (with its subject in front, when there is one) goes to the
/// clipboard and a short notice says so.
/// </summary>
public static class ShareSheet
{
    public const string CopiedNotice = "Link copied to the clipboard";

    /// <summary>The last share asked for, if any.</summary>
    public static (string Text, string Subject)? Last { get; private set; }

    public static void Share(string text, string subject)
    {
        text ??= string.Empty;
        subject ??= string.Empty;
        Last = (text, subject);
        Clipboard.SetText(subject.Length == 0 ? text : $"{subject} {text}");
        Log.Info($"Shared to the clipboard: {text}");
        ScreenNotice.Show(CopiedNotice);
    }

    public static void ClearRecord() => Last = null;
}
