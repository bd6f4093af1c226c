using Raylib_cs;

namespace Mawpole.Hosting;

/// <summary>Writes what is on screen now as a PNG at the given path (any folder, any name).</summary>
internal static unsafe class Screenshot
{
    public static bool Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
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
                return false;
            }

            try
            {
                var tmp = full + ".tmp";
                using (var f = File.Create(tmp))
                {
                    f.Write(new ReadOnlySpan<byte>(data, size));
                }

                File.Move(tmp, full, overwrite: true);
                return true;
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
}
