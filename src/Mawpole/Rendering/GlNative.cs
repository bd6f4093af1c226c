using System.Runtime.InteropServices;

namespace Mawpole.Rendering;

/// <summary>The few GL calls the drawing layer does not offer: whole clears, a depth-only clear, waiting for the picture, a depth and stencil buffer.</summary>
internal static unsafe partial class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlDepth24Stencil8 = 0x88F0;
    private const uint GlDepthStencilAttachment = 0x821A;
    private static bool s_Missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddressArb(byte* name);

    /// <summary>
    /// Clears depth (and the stencil with it) so an overlay camera (the held rifle) draws over the
    /// world. Depth and stencil share their words: clearing one alone makes the software
    /// rasteriser mask every pixel one by one, clearing both is a plain fill.
    /// </summary>
    public static void ClearDepth()
    {
        if (s_Missing)
        {
            return;
        }

        try
        {
            Clear(DepthBufferBit | StencilBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Missing = true;
            Engine.Core.Log.Warning("Depth-only clear is not available; overlay cameras draw without it");
        }
    }

    /// <summary>Clears colour, depth and stencil at once: the fast fill, where a clear without the stencil masks every pixel.</summary>
    public static void ClearAll(Raylib_cs.Color color)
    {
        if (s_Missing)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }

        try
        {
            Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
            Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Missing = true;
            Raylib_cs.Raylib.ClearBackground(color);
        }
    }

    /// <summary>Waits until the picture is drawn, so the time a frame's drawing took can be read.</summary>
    public static void Finish()
    {
        try
        {
            GlFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// A depth and stencil buffer of the size given, attached to the framebuffer bound now (the
    /// outline's mask needs the stencil in a scaled view as on the screen); 0 when GL has none.
    /// </summary>
    public static uint AttachDepthStencil(int width, int height)
    {
        var gen = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers"u8);
        var bind = (delegate* unmanaged<uint, uint, void>)Proc("glBindRenderbuffer"u8);
        var storage = (delegate* unmanaged<uint, uint, int, int, void>)Proc("glRenderbufferStorage"u8);
        var attach = (delegate* unmanaged<uint, uint, uint, uint, void>)Proc("glFramebufferRenderbuffer"u8);
        if (gen is null || bind is null || storage is null || attach is null)
        {
            return 0;
        }

        uint id = 0;
        gen(1, &id);
        bind(GlRenderbuffer, id);
        storage(GlRenderbuffer, GlDepth24Stencil8, width, height);
        attach(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, id);
        bind(GlRenderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        var delete = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers"u8);
        if (delete is not null && id != 0)
        {
            delete(1, &id);
        }
    }

    private static nint Proc(ReadOnlySpan<byte> name)
    {
        try
        {
            Span<byte> z = stackalloc byte[name.Length + 1];
            name.CopyTo(z);
            z[^1] = 0;
            fixed (byte* p = z)
            {
                return GetProcAddressArb(p);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
