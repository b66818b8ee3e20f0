using System.Runtime.InteropServices;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Tells of every pointer-button press on the X display since the last look, through the X input
/// extension's raw events on a connection of its own.
/// </summary>
/// <remarks>
/// raylib keeps only each button's state at its once-a-frame poll: a press and release that both
/// arrive between two polls leave no trace in it (nor in its gesture state, which the release resets).
/// Raw events reach every client that asks for them on the root window, without taking anything from
/// the window's own event handling, so the game can see such a click. They come from anywhere on the
/// display; the caller counts them only while its window has the focus and the pointer.
/// Where there is no X display or no XInput 2.2 (a Wayland session without XWayland), nothing is
/// reported and quick clicks are read as raylib reads them.
/// </remarks>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly byte[] _event = new byte[192]; // sizeof(XEvent) on 64-bit

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Starts listening, or returns null (with one line in the log) where raw events are not to be had.</summary>
    public static X11RawButtons? TryOpen()
    {
#pragma warning disable RS0030 // Opened once as the window starts: the X display is the environment's to name.
        var displayName = Environment.GetEnvironmentVariable("DISPLAY");
#pragma warning restore RS0030
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName)
            || !NativeLibrary.TryLoad(LibX11, out _) || !NativeLibrary.TryLoad(LibXi, out _))
        {
            Debug.Log("Input: no X input extension here; clicks shorter than a frame may be missed");
            return null;
        }

        var display = XOpenDisplay(0);
        if (display == 0)
        {
            Debug.Log("Input: cannot open the X display for raw events; clicks shorter than a frame may be missed");
            return null;
        }

        int major = 2, minor = 2;
        if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            XCloseDisplay(display);
            Debug.Log("Input: the X server has no XInput 2.2; clicks shorter than a frame may be missed");
            return null;
        }

        var bits = stackalloc byte[4];
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
        return new X11RawButtons(display, opcode);
    }

    /// <summary>Hands each button pressed since the last call to <paramref name="pressed"/> (0 primary, 1 secondary, 2 middle, as the game numbers them).</summary>
    public void Drain(PressLatch pressed)
    {
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie))
                {
                    continue;
                }

                if (cookie->EvType == XIRawButtonPress)
                {
                    // X numbers the buttons 1 left, 2 middle, 3 right (4 and up are the wheel).
                    var detail = ((XIRawEvent*)cookie->Data)->Detail;
                    pressed.Press(detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 });
                }

                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(LibX11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(LibX11)]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport(LibX11)]
    private static extern int XFlush(nint display);

    [DllImport(LibX11)]
    private static extern int XPending(nint display);

    [DllImport(LibX11)]
    private static extern int XNextEvent(nint display, byte* ev);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(nint display, XGenericEventCookie* cookie);

    [DllImport(LibX11)]
    private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [DllImport(LibXi)]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport(LibXi)]
    private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
