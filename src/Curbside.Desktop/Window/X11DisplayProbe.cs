using System.Runtime.InteropServices;

namespace Curbside.Desktop.Window;

/// <summary>
/// On X11 desktops: the display named by DISPLAY opens, offers GLX 1.3 or newer, and gives an
/// OpenGL 3.3 core context, which the window library needs (without one it crashes inside its
/// start-up): Mesa's drivers say so when asked, others are made to make one. Elsewhere the window
/// library's own check is enough.
/// </summary>
internal sealed unsafe partial class X11DisplayProbe : IDisplayProbe
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091;
    private const int GlxContextMinor = 0x2092;
    private const int GlxContextProfile = 0x9126;
    private const int GlxCoreProfileBit = 1;
    private const int GlxRendererCoreProfileVersion = 0x818A;

    // Set by the X error handler: a refused context arrives as an X error, which by default ends the process.
    private static volatile bool _xError;

    public bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set (the window needs X11 or XWayland)";
            return false;
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11) is not installed";
            return false;
        }

        if (display == IntPtr.Zero)
        {
            reason = $"cannot open the X display \"{name}\"";
            return false;
        }

        if (!GlxUsable(display, out reason))
        {
            _ = XCloseDisplay(display);
            reason = $"the X display \"{name}\" {reason}";
            return false;
        }

        // Closing a display that a GLX context was made on races the driver's teardown with the
        // window library's own start-up (a crash inside its GL set-up about one start in forty),
        // so a usable display's probe connection is kept for the life of the process.
        _kept = display;
        return true;
    }

    private static IntPtr _kept;

    /// <summary>Makes Xlib safe to use from several threads; the first Xlib call of the process. No-op off X11.</summary>
    public static void ThreadsOn()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        try
        {
            _ = XInitThreads();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Said by the display check.
        }
    }

    private static bool GlxUsable(IntPtr display, out string reason)
    {
        reason = "";
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0)
            {
                reason = "has no OpenGL (the GLX extension is missing)";
                return false;
            }

            if (glXQueryVersion(display, out var major, out var minor) == 0 || major < 1 || (major == 1 && minor < 3))
            {
                reason = $"offers GLX {major}.{minor}, older than the 1.3 the window needs";
                return false;
            }

            return CoreContextUsable(display, out reason);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "cannot be used: OpenGL (libGL) is not installed";
            return false;
        }

    }

    private static bool CoreContextUsable(IntPtr display, out string reason)
    {
        reason = "";
        int* visual = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, 1, GlxRenderType, 1, GlxDoubleBuffer, 1, 0 };
        var configs = glXChooseFBConfig(display, XDefaultScreen(display), visual, out var count);
        if (configs == IntPtr.Zero || count <= 0)
        {
            reason = "offers no double-buffered colour visual for OpenGL";
            return false;
        }

        try
        {
            // Mesa says which core version its driver gives without a context being made: making
            // one (and its rasterizer threads) only to throw it away held the window back.
            if (MesaCoreVersion(display, out var contexts) is { } core)
            {
                if (!contexts)
                {
                    reason = "cannot make OpenGL 3.3 contexts (no GLX_ARB_create_context_profile)";
                    return false;
                }

                if (core.Major > 3 || (core.Major == 3 && core.Minor >= 3))
                    return true;
                reason = $"has no usable OpenGL 3.3 (its driver gives OpenGL {core.Major}.{core.Minor} core at most)";
                return false;
            }

            var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null)
            {
                reason = "cannot make OpenGL 3.3 contexts (no GLX_ARB_create_context)";
                return false;
            }

            int* attributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfile, GlxCoreProfileBit, 0 };
            _xError = false;
            var previous = XSetErrorHandler(&OnXError);
            IntPtr context;
            try
            {
                context = create(display, *(IntPtr*)configs, IntPtr.Zero, 1, attributes);
                _ = XSync(display, 0);
            }
            finally
            {
                XSetErrorHandler(previous);
            }

            if (context == IntPtr.Zero || _xError)
            {
                reason = "has no usable OpenGL 3.3 (a 3.3 core context was refused)";
                return false;
            }

            glXDestroyContext(display, context);
            return true;
        }
        finally
        {
            _ = XFree(configs);
        }
    }

    // The highest OpenGL core version of the screen's driver, when the driver can tell (Mesa's
    // GLX_MESA_query_renderer, direct rendering); null when it cannot.
    private static (uint Major, uint Minor)? MesaCoreVersion(IntPtr display, out bool coreContexts)
    {
        var screen = XDefaultScreen(display);
        var extensions = (Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, screen)) ?? "").Split(' ');
        coreContexts = extensions.Contains("GLX_ARB_create_context_profile");
        if (!extensions.Contains("GLX_MESA_query_renderer"))
            return null;
        var query = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, uint*, int>)glXGetProcAddressARB("glXQueryRendererIntegerMESA");
        if (query == null)
            return null;
        uint* version = stackalloc uint[3];
        if (query(display, screen, 0, GlxRendererCoreProfileVersion, version) == 0 || version[0] == 0)
            return null;
        return (version[0], version[1]);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        _xError = true;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);
}
