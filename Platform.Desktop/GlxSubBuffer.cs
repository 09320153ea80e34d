using System.Runtime.InteropServices;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// Presenting a rectangle of the back buffer, where the window's GL is GLX with the MESA copy-sub-buffer
/// extension (Mesa's drivers, the software rasteriser under Xvfb among them): only that rectangle goes to
/// the window, and the back buffer, never swapped, keeps every pixel drawn into it. A frame that changed
/// a little then costs the drawing of that part and the copy of that part.
/// </summary>
public sealed class GlxSubBuffer
{
    const string Gl = "libGL.so.1";
    const string X11 = "libX11.so.6";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void CopySubBufferFn(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    readonly IntPtr display;
    readonly IntPtr drawable;
    readonly CopySubBufferFn copy;

    GlxSubBuffer(IntPtr display, IntPtr drawable, CopySubBufferFn copy) => (this.display, this.drawable, this.copy) = (display, drawable, copy);

    /// <summary>The sub-buffer copy of the window whose GL context is current on this thread, or null where
    /// there is none (another GL interface, or no such extension): the window then presents whole frames.</summary>
    public static GlxSubBuffer? ForCurrentWindow()
    {
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var address = glXGetProcAddressARB("glXCopySubBufferMESA");
            return address == IntPtr.Zero ? null : new GlxSubBuffer(display, drawable, Marshal.GetDelegateForFunctionPointer<CopySubBufferFn>(address));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands what was drawn so far to the GL, which starts on it while the caller goes on.</summary>
    public static void Flush() => glFlush();

    /// <summary>Shows a rectangle of the back buffer (window pixels, y down) in the window.</summary>
    public void Present(PixelRect r, int windowHeight)
    {
        if (r.IsEmpty) return;
        copy(display, drawable, r.X0, windowHeight - r.Y1, r.Width, r.Height);
    }

    [DllImport(Gl)]
    static extern IntPtr glXGetCurrentDisplay();

    [DllImport(Gl)]
    static extern IntPtr glXGetCurrentDrawable();

    [DllImport(Gl)]
    static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport(Gl)]
    static extern IntPtr glXGetProcAddressARB(string name);

    [DllImport(Gl)]
    static extern void glFlush();

    [DllImport(X11)]
    static extern int XDefaultScreen(IntPtr display);
}
