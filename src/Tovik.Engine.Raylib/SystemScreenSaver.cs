/*
 * Keeps the display from blanking while inhibited; SetInhibited picks the platform's way and does
 * nothing on other systems. On X11 and macOS the field _display or _caffeinate is both the held
 * resource and the record that the hold is on, so repeating the same request there changes
 * nothing. Windows keeps no record here and sends its request on each call. Dispose is simply a
 * request to release, and no lock guards the fields.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tovik.Engine.Raylib;

/// <summary>
/// Holds the desktop's display awake: on Linux the X server's screen-saver and power-saving timers are suspended
/// through a connection of our own (the X server gives the hold back by itself if the game dies), on Windows the
/// frame thread asks for the display to stay on, on macOS the system's caffeinate tool holds it for this process.
/// </summary>
public sealed partial class SystemScreenSaver : IScreenSaver, IDisposable
{
    private const uint ContinuousState = 0x80000000;
    private const uint DisplayRequired = 0x00000002;

    private IntPtr _display;
    private Process? _caffeinate;

    public void SetInhibited(bool inhibited)
    {
        if (OperatingSystem.IsLinux())
        {
            SetOnX11(inhibited);
        }
        else if (OperatingSystem.IsWindows())
        {
            // The continuous flag makes the request last until this thread's next such call, so
            // holding sends 0x80000002 and releasing sends 0x80000000 alone, from the same thread.
            // Zero means failure; otherwise the previous state is returned.
            if (SetThreadExecutionState(inhibited ? ContinuousState | DisplayRequired : ContinuousState) == 0)
            {
                throw new InvalidOperationException("the system refused the display request");
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            SetOnMac(inhibited);
        }
    }

    public void Dispose() => SetInhibited(false);

    private void SetOnX11(bool inhibited)
    {
        if (inhibited && _display == IntPtr.Zero)
        {
            try
            {
                // A null name selects the display named by the DISPLAY variable.
                _display = XOpenDisplay(IntPtr.Zero);
                if (_display == IntPtr.Zero)
                {
                    throw new InvalidOperationException("the X display cannot be reached");
                }

                if (!XScreenSaverQueryExtension(_display, out _, out _))
                {
                    // Closing first resets _display to zero; left set, it would make the next
                    // request look already held.
                    Close();
                    throw new InvalidOperationException("the X server has no screen-saver extension");
                }

                XScreenSaverSuspend(_display, 1);
                // Xlib buffers requests, and no later call on this connection would push the
                // suspend out.
                XFlush(_display);
            }
            catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
            {
                // libXss can be missing after libX11 has already opened the connection; if libX11
                // itself is missing, Close finds zero and does nothing.
                Close();
                throw new InvalidOperationException("the X screen-saver library (libXss) is missing", error);
            }
        }
        else if (!inhibited && _display != IntPtr.Zero)
        {
            XScreenSaverSuspend(_display, 0);
            // Closing also sends the buffered resume request, so no flush is needed.
            Close();
        }
    }

    private void Close()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    private void SetOnMac(bool inhibited)
    {
        if (inhibited && _caffeinate is null)
        {
            var start = new ProcessStartInfo("/usr/bin/caffeinate") { UseShellExecute = false };
            start.ArgumentList.Add("-d");
            // With -w and our process id, caffeinate exits when the game does, even without
            // Dispose.
            start.ArgumentList.Add("-w");
            start.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _caffeinate = Process.Start(start);
        }
        else if (!inhibited && _caffeinate is { } holder)
        {
            // Cleared before the kill, so an exception there still lets a later request start a
            // new process.
            _caffeinate = null;
            if (!holder.HasExited)
            {
                holder.Kill();
            }

            holder.Dispose();
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    /// <summary>
    /// X11's Bool is a C int, hence the four-byte marshalling.
    /// </summary>
    [LibraryImport("libXss.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport("libXss.so.1")]
    private static partial void XScreenSaverSuspend(IntPtr display, int suspend);

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint state);
}
