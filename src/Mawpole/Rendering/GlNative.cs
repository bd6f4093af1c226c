using System.Runtime.InteropServices;

namespace Mawpole.Rendering;

/// <summary>The one GL call the drawing layer does not offer: clearing only the depth buffer.</summary>
internal static partial class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool s_Missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    /// <summary>Clears depth so an overlay camera (the held rifle) draws over the world.</summary>
    public static void ClearDepth()
    {
        if (s_Missing)
        {
            return;
        }

        try
        {
            Clear(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Missing = true;
            Engine.Core.Log.Warning("Depth-only clear is not available; overlay cameras draw without it");
        }
    }
}
