using System.Globalization;
using System.Text;

namespace Rickshaw.Platform;

/// <summary>A pad as the system names it: its bus and ids, from which SDL's mapping lines name it by a GUID.</summary>
/// <param name="Bus">The bus (3: USB, 5: Bluetooth).</param>
/// <param name="Vendor">The vendor id.</param>
/// <param name="Product">The product id.</param>
/// <param name="Version">The version.</param>
/// <param name="Name">The name it reports.</param>
public sealed record PadIdentity(ushort Bus, ushort Vendor, ushort Product, ushort Version, string Name)
{
    /// <summary>The GUID a mapping line starts with, as SDL and the window library make it on Linux: each id little-endian, each followed by two zero bytes.</summary>
    public string Guid => string.Create(CultureInfo.InvariantCulture, $"{Le(Bus)}0000{Le(Vendor)}0000{Le(Product)}0000{Le(Version)}0000");

    private static string Le(ushort v) => string.Create(CultureInfo.InvariantCulture, $"{v & 0xFF:x2}{v >> 8:x2}");
}

/// <summary>One control of a raw pad, numbered as the window library numbers them: a button, an axis (with the half moved, for a half axis) or a hat's direction.</summary>
/// <param name="Kind">'b' a button, 'a' an axis, 'h' a hat.</param>
/// <param name="Index">Its number among its kind.</param>
/// <param name="Detail">For a hat the direction's bit (1 up, 2 right, 4 down, 8 left); for an axis +1 or -1 when only that half was moved, else 0.</param>
public readonly record struct PadControl(char Kind, int Index, int Detail = 0)
{
    /// <summary>As a mapping line writes it: "b3", "a2", "+a5", "h0.4".</summary>
    public override string ToString() => Kind switch
    {
        'h' => string.Create(CultureInfo.InvariantCulture, $"h{Index}.{Detail}"),
        'a' when Detail > 0 => string.Create(CultureInfo.InvariantCulture, $"+a{Index}"),
        'a' when Detail < 0 => string.Create(CultureInfo.InvariantCulture, $"-a{Index}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{Kind}{Index}"),
    };
}

/// <summary>"Set up gamepad": the player presses each of the pad's buttons (and moves each stick) in turn; the answers make the pad's mapping line.</summary>
public sealed class PadSetup
{
    private static readonly (string Sdl, string Prompt)[] Steps =
    [
        ("a", "the bottom face button (A)"), ("b", "the right face button (B)"), ("x", "the left face button (X)"), ("y", "the top face button (Y)"),
        ("back", "Back (Select, View)"), ("start", "Start (Menu)"), ("leftshoulder", "the left shoulder button"), ("rightshoulder", "the right shoulder button"),
        ("lefttrigger", "the left trigger"), ("righttrigger", "the right trigger"), ("leftstick", "the left stick's click"), ("rightstick", "the right stick's click"),
        ("dpup", "d-pad up"), ("dpdown", "d-pad down"), ("dpleft", "d-pad left"), ("dpright", "d-pad right"),
        ("leftx", "the left stick to the right"), ("lefty", "the left stick down"), ("rightx", "the right stick to the right"), ("righty", "the right stick down"),
    ];

    private readonly List<(string Sdl, PadControl Control)> _answers = [];

    /// <summary>Starts a set-up of <paramref name="pad"/>.</summary>
    public PadSetup(PadIdentity pad) => Pad = pad;

    /// <summary>The pad being set up.</summary>
    public PadIdentity Pad { get; }

    /// <summary>Which step comes next (0-based).</summary>
    public int Step { get; private set; }

    /// <summary>Steps in all.</summary>
    public static int StepCount => Steps.Length;

    /// <summary>Whether every step has been answered or skipped.</summary>
    public bool Done => Step >= Steps.Length;

    /// <summary>What to press now.</summary>
    public string Prompt => Done ? "" : $"Press {Steps[Step].Prompt}";

    /// <summary>Takes the control the player pressed or moved for this step; one already given for an earlier step is refused (false).</summary>
    public bool Answer(PadControl control)
    {
        if (Done || _answers.Exists(a => a.Control.Kind == control.Kind && a.Control.Index == control.Index && (control.Kind != 'h' || a.Control.Detail == control.Detail)))
        {
            return false;
        }

        var sdl = Steps[Step].Sdl;
        // A stick is named by its whole axis; a trigger or a d-pad on an axis keeps the half it moved.
        var named = control.Kind == 'a' && sdl is "leftx" or "lefty" or "rightx" or "righty" ? control with { Detail = 0 } : control;
        _answers.Add((sdl, named));
        Step++;
        return true;
    }

    /// <summary>Passes a control the pad does not have.</summary>
    public void Skip()
    {
        if (!Done)
        {
            Step++;
        }
    }

    /// <summary>The pad's mapping line in SDL's format: GUID, name, each control, the platform.</summary>
    public string MappingLine()
    {
        var s = new StringBuilder(Pad.Guid).Append(',').Append(Pad.Name.Replace(',', ' ').Trim()).Append(',');
        foreach (var (sdl, control) in _answers)
        {
            // A trigger given as a whole axis reads from its rest at one end.
            s.Append(sdl).Append(':').Append(control).Append(',');
        }

        return s.Append("platform:Linux,").ToString();
    }
}

/// <summary>A pad read raw, beneath the window library, for "set up gamepad": the shell provides one where it can.</summary>
public interface IPadSetupDevice
{
    /// <summary>Finds the first pad and starts reading it; null (with why) when there is none to set up.</summary>
    PadIdentity? Open(out string problem);

    /// <summary>The control the player pressed or moved since the last look, if any.</summary>
    PadControl? Poll();

    /// <summary>Stops reading the pad.</summary>
    void Close();

    /// <summary>Saves a mapping line where the game reads them and hands it to the window library now; the file's path, or null (with the reason in the log).</summary>
    string? Save(string mappingLine);
}
