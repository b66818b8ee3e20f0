/*
 * Walks the event nodes of the input folder, keeps the first readable one that has a joystick or
 * gamepad button, and turns its raw Linux input events into the numbered controls a mapping line
 * needs. Open must succeed before Poll can give anything: it stores the descriptor, the numbering
 * made by PadLayout, and the range and resting place of the axes. Poll then reads what has queued
 * up and judges axis movement against that resting place. Save works without an open device: it
 * puts the finished line in the config folder's mapping file and hands it to raylib.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// The first gamepad of /dev/input read raw for "set up gamepad": its ids and name, and each button,
/// axis and hat as the window library numbers them, so that the mapping line written from the
/// player's presses is the one the library then applies to the pad.
/// </summary>
internal sealed partial class EvdevPad(string? configFolder, string inputFolder = "/dev/input") : IPadSetupDevice
{
    private const int EvKey = 1;
    private const int EvAbs = 3;
    private const int KeyCount = 0x300;
    private const int AbsCount = 0x40;
    private const int BtnJoystick = 0x120;
    private const int BtnGamepadEnd = 0x13F;
    /// <summary>
    /// Codes 0x10 to 0x17 are four hats of two codes: the even one is left/right, the odd one
    /// up/down.
    /// </summary>
    private const int HatFirst = 0x10;
    private const int HatLast = 0x17;
    private const int EventSize = 24; // struct input_event on 64-bit: a timeval, then type, code and value
    /// <summary>
    /// O_NONBLOCK on top of read-only: a read with nothing queued returns -1 at once, which is how
    /// Poll's loop ends instead of stalling the frame.
    /// </summary>
    private const int ReadOnlyNonBlocking = 0x800;

    private readonly byte[] _event = new byte[EventSize * 16];
    private int _fd = -1;
    private PadLayout? _layout;
    /// <summary>
    /// Positions at the moment of opening, as Normal gives them (-1..1) and indexed by raw axis
    /// code, not by the library's number.
    /// </summary>
    private float[] _rest = [];
    private (int Min, int Max)[] _range = [];

    /// <inheritdoc/>
    public PadIdentity? Open(out string problem)
    {
        // Lets Open be called again, say after plugging in another pad, without leaking the
        // previous descriptor.
        Close();
        problem = "";
        if (!OperatingSystem.IsLinux() || !Directory.Exists(inputFolder))
        {
            problem = $"no {inputFolder} here to read a pad from";
            return null;
        }

        // Ordinal order compares text, so event10 comes before event2; with two pads connected
        // that decides which one is taken.
        foreach (var path in Directory.GetFiles(inputFolder, "event*").Order(StringComparer.Ordinal))
        {
            var fd = OpenDevice(path, ReadOnlyNonBlocking);
            if (fd < 0)
            {
                // The scan goes on, and the message stays: if no pad turns up, the caller hears of
                // the last unreadable node rather than that nothing is plugged in.
                problem = $"{path} cannot be read (permission?)";
                continue;
            }

            var keys = new byte[KeyCount / 8];
            var abs = new byte[AbsCount / 8];
            var id = new ushort[4];
            var name = new byte[256];
            // Requests 0x20 + type fetch the bit sets of supported codes and 0x02 the ids. A
            // device that fails one of them, or has no pad button, is closed and passed over
            // without a message.
            if (Ioctl(fd, Read(0x20 + EvKey, keys.Length), keys) < 0 || Ioctl(fd, Read(0x20 + EvAbs, abs.Length), abs) < 0
                || Ioctl(fd, Read(0x02, 8), id) < 0 || !PadLayout.IsPad(keys))
            {
                CloseDevice(fd);
                continue;
            }

            // A failure here is harmless: the buffer stays zeroed, trims to nothing, and the name
            // becomes "Gamepad".
            _ = Ioctl(fd, Read(0x06, name.Length), name);
            _fd = fd;
            _layout = new PadLayout(keys, abs);
            _rest = new float[AbsCount];
            _range = new (int, int)[AbsCount];
            // Six 32-bit values (24 bytes) per axis: current value, minimum, maximum, then three
            // that are not used here.
            var info = new int[6];
            for (var code = 0; code < AbsCount; code++)
            {
                if (PadLayout.Has(abs, code) && Ioctl(fd, Read(0x40 + code, 24), info) >= 0)
                {
                    // The range must be stored before the next line, because Normal reads it.
                    _range[code] = (info[1], info[2]);
                    _rest[code] = Normal(code, info[0]);
                }
            }

            var text = Encoding.UTF8.GetString(name).TrimEnd('\0');
            // The kernel's order is bus type, vendor, product, version.
            return new PadIdentity(id[0], id[1], id[2], id[3], text.Length > 0 ? text : "Gamepad");
        }

        if (problem.Length == 0)
        {
            problem = "no gamepad is plugged in";
        }

        return null;
    }

    /// <inheritdoc/>
    public PadControl? Poll()
    {
        if (_fd < 0 || _layout is not { } layout)
        {
            return null;
        }

        PadControl? found = null;
        long read;
        // Drains the queue even once a control is found, so leftovers of the same press are not
        // taken for the answer to the next prompt.
        while ((read = ReadDevice(_fd, _event, _event.Length)) >= EventSize)
        {
            for (var at = 0; at + EventSize <= read; at += EventSize)
            {
                var type = BitConverter.ToUInt16(_event, at + 16);
                var code = BitConverter.ToUInt16(_event, at + 18);
                var value = BitConverter.ToInt32(_event, at + 20);
                // Only the first match counts. For keys, value 1 is a press; releases (0) and
                // repeats (2) are ignored.
                found ??= type switch
                {
                    EvKey when value == 1 => layout.Button(code) is { } b ? new PadControl('b', b) : null,
                    EvAbs => Axis(layout, code, value),
                    _ => null,
                };
            }
        }

        return found;
    }

    /// <inheritdoc/>
    public void Close()
    {
        if (_fd >= 0)
        {
            CloseDevice(_fd);
            _fd = -1;
        }
    }

    /// <inheritdoc/>
    public string? Save(string mappingLine)
    {
        if (configFolder is null)
        {
            Debug.Log("Input: no config folder to keep the pad's mapping in; it holds for this run only");
            Raylib.SetGamepadMappings(mappingLine);
            return null;
        }

        var path = Path.Combine(configFolder, GamepadMappings.FileName);
        try
        {
            Directory.CreateDirectory(configFolder);
            var read = DataFile.ReadBounded(path, 4 * 1024 * 1024);
            // The text before the first comma is the pad's GUID, so the line must contain a comma.
            var guid = mappingLine[..mappingLine.IndexOf(',', StringComparison.Ordinal)];
            // Drops earlier lines for the same GUID, in either letter case, so that saving a pad
            // twice leaves one entry; other pads' lines and comments stay.
            var lines = read.Bytes is { } bytes ? Encoding.UTF8.GetString(bytes).Split('\n').Where(l => l.Length > 0 && !l.StartsWith(guid + ",", StringComparison.OrdinalIgnoreCase)).ToList() : [];
            lines.Add(mappingLine);
            DataFile.WriteReplacing(path, Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n"));
            Raylib.SetGamepadMappings(mappingLine);
            Debug.Log($"Input: the mapping of this pad is saved in {path}");
            return path;
        }
        catch (Exception e) when (DataFile.IsFileSystemError(e))
        {
            Debug.Log($"Input: cannot save the pad's mapping to {path} ({e.Message}); it holds for this run only");
            Raylib.SetGamepadMappings(mappingLine);
            return null;
        }
    }

    private PadControl? Axis(PadLayout layout, int code, int value)
    {
        if (code is >= HatFirst and <= HatLast)
        {
            var hat = (code - HatFirst) / 2;
            var y = (code - HatFirst) % 2 == 1;
            // Directions are bits: 1 up, 2 right, 4 down, 8 left. Code 0x11 with value -1 gives
            // hat 0, direction 1; value 0 is the hat returning to centre.
            return value == 0 ? null : new PadControl('h', hat, y ? (value < 0 ? 1 : 4) : (value < 0 ? 8 : 2));
        }

        if (layout.Axis(code) is not { } index)
        {
            return null;
        }

        // Moved well away from where it rested: a stick from its centre, a trigger from its end.
        var n = Normal(code, value);
        var rest = _rest[code];
        // 0.6 is 30% of the full travel. A trigger of range 0..255 resting at 0 (-1 here)
        // registers from 77 up.
        if (MathF.Abs(n - rest) < 0.6f)
        {
            return null;
        }

        // Resting near an end means a trigger, reported with 0 as a whole axis; otherwise the sign
        // tells which half the stick moved into.
        return new PadControl('a', index, MathF.Abs(rest) > 0.8f ? 0 : n > rest ? 1 : -1);
    }

    private float Normal(int code, int value)
    {
        var (min, max) = _range[code];
        // With range 0..255, 0 gives -1 and 255 gives 1. An axis with no usable range stays at 0
        // and so never registers as moved.
        return max > min ? Math.Clamp(2f * (value - min) / (max - min) - 1f, -1f, 1f) : 0f;
    }

    // _IOC(_IOC_READ, 'E', nr, size)
    private static nuint Read(int nr, int size) => (nuint)((2u << 30) | ((uint)size << 16) | (0x45u << 8) | (uint)nr);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenDevice(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseDevice(int fd);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint ReadDevice(int fd, [Out] byte[] buffer, nint count);

    [LibraryImport("libc", EntryPoint = "ioctl")]
    private static partial int Ioctl(int fd, nuint request, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "ioctl")]
    private static partial int Ioctl(int fd, nuint request, [Out] ushort[] buffer);

    [LibraryImport("libc", EntryPoint = "ioctl")]
    private static partial int Ioctl(int fd, nuint request, [Out] int[] buffer);

    /// <summary>How the window library numbers a pad's controls from its capabilities: buttons from the joystick range up, then the codes below it; axes in code order with the hats apart.</summary>
    internal sealed class PadLayout
    {
        private readonly Dictionary<int, int> _buttons = new();
        private readonly Dictionary<int, int> _axes = new();

        /// <summary>
        /// The order of the two button loops is the numbering: with keys 0x9E, 0x130 and 0x131
        /// present, 0x130 is button 0, 0x131 is 1 and 0x9E is 2. Axes 0, 1, 0x10, 0x11 and 0x28
        /// give 0 and 1, skip the hat pair, and give 2.
        /// </summary>
        public PadLayout(byte[] keys, byte[] abs)
        {
            var n = 0;
            for (var code = BtnJoystick; code < KeyCount; code++)
            {
                if (Has(keys, code))
                {
                    _buttons[code] = n++;
                }
            }

            for (var code = 0; code < BtnJoystick; code++)
            {
                if (Has(keys, code))
                {
                    _buttons[code] = n++;
                }
            }

            var a = 0;
            for (var code = 0; code < AbsCount; code++)
            {
                if (Has(abs, code) && code is not (>= HatFirst and <= HatLast))
                {
                    _axes[code] = a++;
                }
            }
        }

        public int? Button(int code) => _buttons.TryGetValue(code, out var i) ? i : null;

        public int? Axis(int code) => _axes.TryGetValue(code, out var i) ? i : null;

        /// <summary>
        /// Bits run from the lowest of each byte: code 0x130 is bit 0 of byte 38. Codes past the
        /// array count as absent.
        /// </summary>
        public static bool Has(byte[] bits, int code) => code / 8 < bits.Length && (bits[code / 8] & (1 << (code % 8))) != 0;

        // A joystick or gamepad button marks a pad (keyboards and mice have none of them).
        public static bool IsPad(byte[] keys)
        {
            for (var code = BtnJoystick; code < BtnGamepadEnd; code++)
            {
                if (Has(keys, code))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
