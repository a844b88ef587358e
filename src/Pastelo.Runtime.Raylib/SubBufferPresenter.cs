using System.Runtime.InteropServices;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// Shows a frame by copying only the changed rectangle of the back buffer to the window
/// (GLX_MESA_copy_sub_buffer) instead of swapping buffers. The back buffer is then never swapped away, so it
/// always holds the whole last picture, and a frame need only redraw what changed. Used on software
/// renderers, where every pixel drawn and every pixel sent to the X server costs CPU; a GPU redraws a
/// whole frame for nothing and keeps its swaps (and their vertical sync).
/// </summary>
internal sealed unsafe partial class SubBufferPresenter
{
    private const string Gl = "libGL.so.1";
    private const uint GlRenderer = 0x1F01;

    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copy;

    public string Renderer { get; }

    private SubBufferPresenter(IntPtr display, IntPtr drawable, IntPtr copy, string renderer)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
        Renderer = renderer;
    }

    /// <summary>
    /// The presenter for the current GL context, or null (and why) when the window is not a GLX one, the
    /// extension is missing, or the renderer is a GPU. <paramref name="mode"/>: "auto" (software renderers
    /// only), "on" (whenever the extension exists) or "off".
    /// </summary>
    public static SubBufferPresenter? TryCreate(string mode, out string why)
    {
        why = "";
        if (mode == "off") { why = "turned off"; return null; }
        if (!OperatingSystem.IsLinux()) { why = "not a GLX window"; return null; }
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) { why = "no current GLX context"; return null; }
            string renderer = Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "";
            bool software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
            if (mode != "on" && !software) { why = $"renderer {renderer} draws whole frames cheaply"; return null; }
            string extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) { why = "no GLX_MESA_copy_sub_buffer"; return null; }
            IntPtr copy;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = glXGetProcAddressARB(name);
            if (copy == IntPtr.Zero) { why = "glXCopySubBufferMESA not found"; return null; }
            return new SubBufferPresenter(display, drawable, copy, renderer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Shows the rectangle of the back buffer (window pixels, origin bottom-left); flushes GL first.</summary>
    public void Present(RectInt r)
    {
        if (r.IsEmpty) return;
        _copy(_display, _drawable, r.X, r.Y, r.Width, r.Height);
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetProcAddressARB(byte* name);

    [LibraryImport(Gl)]
    private static partial IntPtr glGetString(uint name);
}
