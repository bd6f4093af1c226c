using Raylib_cs;

namespace Mawpole.Hosting;

/// <summary>Writes what is on screen now as a PNG at the given path (any folder, any name).</summary>
internal static unsafe class Screenshot
{
    /// <summary>Writes the picture; null when it is on disk, else why it is not (nothing is left behind).</summary>
    public static string? Write(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return "it is a folder";
            }

            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (data == null || size <= 0)
            {
                return "the picture could not be encoded";
            }

            try
            {
                return WriteWhole(full, new ReadOnlySpan<byte>(data, size));
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes beside the target and renames over it, so the file is either whole or not there.</summary>
    private static string? WriteWhole(string full, ReadOnlySpan<byte> bytes)
    {
        var tmp = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes);
            }

            File.Move(tmp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                File.Delete(tmp);
            }
            catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
            {
                // Nothing more can be done where the file could not be written in the first place.
            }

            return e.Message;
        }
    }
}
