using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

public sealed class EvdevPadTests
{
    [Fact]
    public void Controls_are_numbered_as_the_window_library_numbers_them()
    {
        // A pad with the face buttons, the shoulders, select/start and a "mode" key below the joystick range,
        // two sticks, two triggers and a hat.
        var keys = new byte[0x300 / 8];
        var abs = new byte[0x40 / 8];
        foreach (var code in new[] { 0x130, 0x131, 0x133, 0x134, 0x136, 0x137, 0x13a, 0x13b, 0xac })
        {
            keys[code / 8] |= (byte)(1 << (code % 8));
        }

        foreach (var code in new[] { 0x00, 0x01, 0x02, 0x03, 0x04, 0x05, 0x10, 0x11 })
        {
            abs[code / 8] |= (byte)(1 << (code % 8));
        }

        var layout = new EvdevPad.PadLayout(keys, abs);

        Assert.True(EvdevPad.PadLayout.IsPad(keys));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], new[] { 0x130, 0x131, 0x133, 0x134, 0x136, 0x137, 0x13a, 0x13b }.Select(c => layout.Button(c)!.Value));
        Assert.Equal(8, layout.Button(0xac));
        Assert.Equal([0, 1, 2, 3, 4, 5], new[] { 0, 1, 2, 3, 4, 5 }.Select(c => layout.Axis(c)!.Value));
        Assert.Null(layout.Axis(0x10)); // the hat is no axis
        Assert.False(EvdevPad.PadLayout.IsPad(new byte[0x300 / 8]));
    }

    [Fact]
    public void Without_a_pad_the_set_up_says_why()
    {
        using var dir = new TempDir();
        var pad = new EvdevPad(dir.Path, inputFolder: dir.Path);

        Assert.Null(pad.Open(out var problem));
        Assert.Equal("no gamepad is plugged in", problem);
    }

    /// <summary>
    /// A pad the window library does not know (1234:5678), made with uinput: the set-up reads it,
    /// writes its mapping line, and then the pad drives: its trigger is the throttle.
    /// </summary>
    [UinputFact]
    public void A_pad_the_window_library_does_not_know_is_set_up_and_then_drives()
    {
        using var dir = new TempDir();
        using var fake = UinputPad.Create("Rickshaw test pad", 0x1234, 0x5678);
        var device = new EvdevPad(dir.Path);
        var id = device.Open(out var problem);
        Assert.True(id is not null, problem);
        Assert.Equal((0x1234, 0x5678), (id!.Vendor, id.Product));
        var setup = new PadSetup(id);
        var step = 0;
        while (!setup.Done)
        {
            // Buttons for the first steps, the triggers and sticks as axes, the d-pad as the hat.
            fake.Act(setup.Step);
            Thread.Sleep(20);
            var control = device.Poll();
            Assert.True(control is not null, $"nothing read for step {setup.Step}");
            Assert.True(setup.Answer(control!.Value));
            fake.Rest(step++);
        }

        device.Close();

        var options = new LaunchOptions { NoAds = true, Frames = 1, DataDir = dir.Path };
        var host = new GameHost(options, Rickshaw.Game.Scenes.GameScenes.RegisterAll);
        Assert.True(host.Prepare(TextWriter.Null));
        using var shell = new WindowShell(options);
        Assert.NotNull(device.Save(setup.MappingLine()));
        fake.PullRightTrigger();
        var state = new InputState();
        for (var i = 0; i < 30 && state.PadAxes[(int)PadAxis.RightTrigger] < 0.5f; i++)
        {
            Raylib.PollInputEvents();
            shell.Devices.Poll(state);
            Thread.Sleep(16);
        }

        Assert.True(state.PadConnected, "the pad is not seen with its mapping");
        Assert.True(state.PadAxes[(int)PadAxis.RightTrigger] > 0.5f, "the pad's trigger does not drive");
        Debug.Close();
    }
}

/// <summary>Runs only where a fake pad can be made (/dev/uinput, writable) and a window opened.</summary>
public sealed class UinputFactAttribute : FactAttribute
{
    public UinputFactAttribute()
    {
        if (!File.Exists("/dev/uinput"))
        {
            Skip = "No /dev/uinput here (a container without the uinput module): no fake pad can be made.";
        }
        else if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run.";
        }
    }
}

/// <summary>A small evdev shim: a pad made through uinput, with 11 buttons, two sticks, two triggers and a hat.</summary>
internal sealed partial class UinputPad : IDisposable
{
    private static readonly int[] ButtonCodes = [0x130, 0x131, 0x133, 0x134, 0x13a, 0x13b, 0x136, 0x137, 0x13d, 0x13e];
    private static readonly int[] AxisCodes = [0x00, 0x01, 0x02, 0x03, 0x04, 0x05, 0x10, 0x11];
    private readonly int _fd;

    private UinputPad(int fd) => _fd = fd;

    public static UinputPad Create(string name, ushort vendor, ushort product)
    {
        var fd = Open("/dev/uinput", 0x801); // O_WRONLY | O_NONBLOCK
        Assert.True(fd >= 0, "cannot open /dev/uinput");
        Assert.Equal(0, Ioctl(fd, 0x40045564, 1)); // UI_SET_EVBIT EV_KEY
        Assert.Equal(0, Ioctl(fd, 0x40045564, 3)); // UI_SET_EVBIT EV_ABS
        foreach (var b in ButtonCodes)
        {
            Assert.Equal(0, Ioctl(fd, 0x40045565, b)); // UI_SET_KEYBIT
        }

        foreach (var a in AxisCodes)
        {
            Assert.Equal(0, Ioctl(fd, 0x40045567, a)); // UI_SET_ABSBIT
        }

        // struct uinput_user_dev: name[80], input_id, ff_effects_max, absmax[64], absmin[64], absfuzz[64], absflat[64].
        var dev = new byte[80 + 8 + 4 + (4 * 64 * 4)];
        System.Text.Encoding.ASCII.GetBytes(name).CopyTo(dev, 0);
        BitConverter.GetBytes((ushort)3).CopyTo(dev, 80);
        BitConverter.GetBytes(vendor).CopyTo(dev, 82);
        BitConverter.GetBytes(product).CopyTo(dev, 84);
        BitConverter.GetBytes((ushort)1).CopyTo(dev, 86);
        foreach (var a in AxisCodes)
        {
            var hat = a >= 0x10;
            BitConverter.GetBytes(hat ? 1 : 32767).CopyTo(dev, 92 + (a * 4));
            BitConverter.GetBytes(hat ? -1 : -32768).CopyTo(dev, 92 + (64 * 4) + (a * 4));
        }

        Assert.Equal(dev.Length, (int)Write(fd, dev, dev.Length));
        Assert.Equal(0, Ioctl(fd, 0x5501, 0)); // UI_DEV_CREATE
        Thread.Sleep(300); // the device node appears
        var pad = new UinputPad(fd);
        // Triggers rest fully released.
        pad.Emit(3, 0x02, -32768);
        pad.Emit(3, 0x05, -32768);
        return pad;
    }

    // The control for each of the set-up's steps, in its order (see PadSetup).
    public void Act(int step)
    {
        switch (step)
        {
            case < 8: Emit(1, ButtonCodes[step], 1); break;
            case 8: Emit(3, 0x02, 32767); break;
            case 9: Emit(3, 0x05, 32767); break;
            case 10 or 11: Emit(1, ButtonCodes[step - 2], 1); break;
            case 12: Emit(3, 0x11, -1); break;
            case 13: Emit(3, 0x11, 1); break;
            case 14: Emit(3, 0x10, -1); break;
            case 15: Emit(3, 0x10, 1); break;
            default: Emit(3, new[] { 0x00, 0x01, 0x03, 0x04 }[step - 16], 32767); break;
        }
    }

    public void Rest(int step)
    {
        switch (step)
        {
            case < 8: Emit(1, ButtonCodes[step], 0); break;
            case 8: Emit(3, 0x02, -32768); break;
            case 9: Emit(3, 0x05, -32768); break;
            case 10 or 11: Emit(1, ButtonCodes[step - 2], 0); break;
            case >= 12 and <= 15: Emit(3, step < 14 ? 0x11 : 0x10, 0); break;
            default: Emit(3, new[] { 0x00, 0x01, 0x03, 0x04 }[step - 16], 0); break;
        }
    }

    public void PullRightTrigger() => Emit(3, 0x05, 32767);

    public void Dispose()
    {
        _ = Ioctl(_fd, 0x5502, 0); // UI_DEV_DESTROY
        _ = Close(_fd);
    }

    private void Emit(ushort type, int code, int value)
    {
        var e = new byte[48];
        BitConverter.GetBytes(type).CopyTo(e, 16);
        BitConverter.GetBytes((ushort)code).CopyTo(e, 18);
        BitConverter.GetBytes(value).CopyTo(e, 20);
        // Then a report that the frame of events is complete.
        _ = Write(_fd, e, e.Length);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint Write(int fd, byte[] buffer, nint count);

    [LibraryImport("libc", EntryPoint = "ioctl")]
    private static partial int Ioctl(int fd, nuint request, nint arg);
}
