using System.Runtime.InteropServices;

namespace Zelmark.Tests.Window;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW message to the
/// top-level window of that title (under a bare Xvfb there is no window manager to do it).
/// </summary>
internal static class X11Close
{
    const string Lib = "libX11.so.6";
    [DllImport(Lib)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr d);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint n);
    [DllImport(Lib)] static extern int XFetchName(IntPtr d, IntPtr w, out IntPtr name);
    [DllImport(Lib)] static extern int XFree(IntPtr p);
    [DllImport(Lib)] static extern IntPtr XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(IntPtr d, IntPtr w, bool propagate, long mask, byte[] ev);
    [DllImport(Lib)] static extern int XFlush(IntPtr d);

    /// <summary>
    /// Sends the close request to every window of that title (the window library may have made and dropped one
    /// on the way: the live one must get it); false when no window of that title is open.
    /// </summary>
    public static bool Send(string display, string title)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var list, out uint n);
            var windows = new IntPtr[n];
            if (n > 0) Marshal.Copy(list, windows, 0, (int)n);
            if (list != IntPtr.Zero) XFree(list);
            bool sent = false;
            foreach (var w in windows)
            {
                if (XFetchName(d, w, out var p) == 0 || p == IntPtr.Zero) continue;
                string? name = Marshal.PtrToStringUTF8(p);
                XFree(p);
                if (name != title) continue;
                // An XClientMessageEvent in the 192 bytes of an XEvent (64-bit layout).
                var ev = new byte[192];
                BitConverter.TryWriteBytes(ev.AsSpan(0), 33);                                  // type: ClientMessage
                BitConverter.TryWriteBytes(ev.AsSpan(16), 1);                                  // send_event
                BitConverter.TryWriteBytes(ev.AsSpan(24), d.ToInt64());                        // display
                BitConverter.TryWriteBytes(ev.AsSpan(32), w.ToInt64());                        // window
                BitConverter.TryWriteBytes(ev.AsSpan(40), XInternAtom(d, "WM_PROTOCOLS", false).ToInt64());
                BitConverter.TryWriteBytes(ev.AsSpan(48), 32);                                 // format
                BitConverter.TryWriteBytes(ev.AsSpan(56), XInternAtom(d, "WM_DELETE_WINDOW", false).ToInt64());
                XSendEvent(d, w, false, 0, ev);
                sent = true;
            }
            XFlush(d);
            return sent;
        }
        finally { XCloseDisplay(d); }
    }
}
