using System.Runtime.InteropServices;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Reads what the X server's current keyboard layout prints on each character key.</summary>
/// <remarks>
/// raylib names keys by their place on the board (its 'M' is wherever a US board has M), so the
/// labels come from the layout itself: each place's X key code, looked up in the layout's current
/// group at its unshifted level. Where there is no X display, the US labels stand.
/// </remarks>
internal static partial class X11KeyboardLayout
{
    private const string LibX11 = "libX11.so.6";
    private const int XkbUseCoreKbd = 0x0100;

    // The Linux input codes of the character keys' places; the X key code is each plus 8.
    private static readonly (int Code, int Evdev)[] Places =
    [
        ('1', 2), ('2', 3), ('3', 4), ('4', 5), ('5', 6), ('6', 7), ('7', 8), ('8', 9), ('9', 10), ('0', 11), ('-', 12), ('=', 13),
        ('Q', 16), ('W', 17), ('E', 18), ('R', 19), ('T', 20), ('Y', 21), ('U', 22), ('I', 23), ('O', 24), ('P', 25), ('[', 26), (']', 27),
        ('A', 30), ('S', 31), ('D', 32), ('F', 33), ('G', 34), ('H', 35), ('J', 36), ('K', 37), ('L', 38), (';', 39), ('\'', 40), ('`', 41),
        ('\\', 43), ('Z', 44), ('X', 45), ('C', 46), ('V', 47), ('B', 48), ('N', 49), ('M', 50), (',', 51), ('.', 52), ('/', 53),
    ];

    /// <summary>The X server's layout, or US (with one line in the log) where it cannot be read.</summary>
    public static KeyboardLayout Detect()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LibX11, out _))
        {
            return KeyboardLayout.Us;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                Debug.Log("Input: cannot open the X display to read the keyboard layout; keys are named as on a US board");
                return KeyboardLayout.Us;
            }

            try
            {
                var state = new byte[32]; // XkbStateRec; its first byte is the group in use
                var group = XkbGetState(display, XkbUseCoreKbd, state) == 0 ? state[0] : 0;
                var printed = new Dictionary<int, string>();
                foreach (var (code, evdev) in Places)
                {
                    if (Label(XkbKeycodeToKeysym(display, (byte)(evdev + 8), group, 0)) is { } label)
                    {
                        printed[code] = label;
                    }
                }

                return new KeyboardLayout("x11", printed);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return KeyboardLayout.Us;
        }
    }

    /// <summary>What a key symbol prints, or null for one that prints nothing the game can show.</summary>
    public static string? Label(nuint keysym) => keysym switch
    {
        >= 0x21 and <= 0x7E or >= 0xA1 and <= 0xFF => char.ToUpperInvariant((char)keysym).ToString(),
        >= 0x0100_0000 and <= 0x0110_FFFF => char.ConvertFromUtf32((int)(keysym - 0x0100_0000)).ToUpperInvariant(),
        0xFE50 => "`",
        0xFE51 => "´",
        0xFE52 => "^",
        0xFE53 => "~",
        0xFE57 => "¨",
        _ => null,
    };

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    private static partial nuint XkbKeycodeToKeysym(nint display, byte keycode, int group, int level);

    [LibraryImport(LibX11)]
    private static partial int XkbGetState(nint display, uint device, [Out] byte[] state);
}
