using System.Globalization;
using System.Runtime.InteropServices;

namespace Tovik.Engine.Raylib;

/// <summary>
/// What opening the window waits for that does not depend on the window itself, started before the settings are
/// read: on Linux the system's OpenGL driver is loaded on a connection of its own (with a software renderer that
/// is a compiler library of some 100 MB, about a third of the window's opening). The driver stays loaded while
/// that connection is open, so the window's own opening finds it ready.
/// </summary>
internal static partial class WindowPreload
{
    private static readonly Lock _gate = new();
    private static Thread? _thread;
    private static IntPtr _display;

    /// <summary>Starts the preloading once; later calls do nothing.</summary>
    public static void Start()
    {
        lock (_gate)
        {
            if (_thread is not null)
            {
                return;
            }

            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return;
            }

            _thread = new Thread(LoadDriver) { IsBackground = true, Name = "Window preload" };
            _thread.Start();
        }
    }

    /// <summary>Waits until the driver is loaded, so the window's opening never runs beside it.</summary>
    public static void Wait()
    {
        lock (_gate)
        {
            _thread?.Join();
        }
    }

    /// <summary>Closes the preloading's own connection once the window is open: the driver stays loaded for the window.</summary>
    public static void Release()
    {
        lock (_gate)
        {
            _thread?.Join();
            _thread = null;
            if (_display != IntPtr.Zero)
            {
                XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
        }
    }

    private static void LoadDriver()
    {
        // The culture tables come first: the settings read beside this need them, and they load under the same
        // loader lock as the driver.
        _ = CultureInfo.CurrentCulture.CompareInfo.IndexOf("preload", "load", CompareOptions.IgnoreCase);
        try
        {
            // Two threads speak to the display server; older client libraries need to be told before the first call.
            XInitThreads();
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return;
            }

            // Asking the screen for its GL extensions makes the client library pick and load the screen's driver.
            _ = glXQueryExtensionsString(display, XDefaultScreen(display));
            _display = display;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GL client library: the window's opening reports what is missing.
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGLX.so.0")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);
}
