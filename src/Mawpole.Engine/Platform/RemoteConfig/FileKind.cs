using System.Runtime.InteropServices;

namespace Mawpole.Engine.Platform.RemoteConfig;

/// <summary>
/// What kind of thing a path names, asked of the system without opening it (opening a pipe waits
/// for a writer). The standard library says only "file or folder", so this asks Linux itself.
/// </summary>
internal static partial class FileKind
{
    public const int Regular = 0x8000;
    private const int TypeMask = 0xF000;
    private const int CurrentFolder = -100; // AT_FDCWD
    private const uint WantType = 0x1; // STATX_TYPE

    // The layout of the answer is the same on every Linux: 256 bytes, the mode at byte 28.
    private const int AnswerSize = 256;
    private const int ModeOffset = 28;

    /// <summary>The type bits of the path's mode; null where they cannot be asked for (then the read goes ahead).</summary>
    public static int? Of(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var answer = new byte[AnswerSize];
        try
        {
            if (Statx(CurrentFolder, path, 0, WantType, answer) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }

        return BitConverter.ToUInt16(answer, ModeOffset) & TypeMask;
    }

    public static string Describe(int kind) => kind switch
    {
        0x1000 => "named pipe",
        0x2000 => "character device",
        0x6000 => "block device",
        0xC000 => "socket",
        0x4000 => "folder",
        _ => "special file",
    };

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] answer);
}
