using Rickshaw.Platform;

namespace Rickshaw.Game.Options;

/// <summary>
/// The colours of the cues a player must tell apart at a glance: the phone's answer and decline
/// buttons, the win and failure titles, the map's route and its target pin, the destination's and
/// the passengers' markers, and the zone's ring and wall on the road. Each pair differs in
/// brightness as well as hue (and in shape: a handset up or down, a star or none, a line or a pin),
/// so it reads without colour; the red-green safe palette keeps to blue, orange and yellow.
/// </summary>
/// <param name="Answer">The answer button.</param>
/// <param name="Decline">The decline button.</param>
/// <param name="Win">The win panel's title and star.</param>
/// <param name="Fail">The failure panel's title.</param>
/// <param name="Route">The map's route line.</param>
/// <param name="Target">The map's target pin and the destination's on-screen marker.</param>
/// <param name="Passenger">A waiting passenger's on-screen marker.</param>
/// <param name="Zone">The zone's ring and its inward chevrons on the road.</param>
/// <param name="ZoneWall">The low see-through wall round the zone.</param>
public sealed record CuePalette(Color32 Answer, Color32 Decline, Color32 Win, Color32 Fail, Color32 Route, Color32 Target, Color32 Passenger, Color32 Zone, Color32 ZoneWall)
{
    /// <summary>The game's own colours: a bright green against a deep red, saffron against red.</summary>
    public static CuePalette Standard { get; } = new(
        Answer: Color32.Hex(0x3CC46E),
        Decline: Color32.Hex(0xA8231C),
        Win: Color32.Hex(0xF4A623),
        Fail: Color32.Hex(0xD23F39),
        Route: new Color32(30, 96, 230, 255),
        Target: new Color32(255, 196, 0, 255),
        Passenger: Color32.Hex(0x1E9E55),
        Zone: Color32.Hex(0xFFC400),
        ZoneWall: Color32.Hex(0xFFD63C));

    /// <summary>Safe for red-green colour blindness: sky blue against a dark vermilion, yellow against vermilion, a deep blue route to a yellow pin, a yellow zone.</summary>
    public static CuePalette RedGreenSafe { get; } = new(
        Answer: Color32.Hex(0x56B4E9),
        Decline: Color32.Hex(0x9C3D00),
        Win: Color32.Hex(0xF0E442),
        Fail: Color32.Hex(0xE0651A),
        Route: Color32.Hex(0x1F4FC4),
        Target: Color32.Hex(0xF0E442),
        Passenger: Color32.Hex(0x3A7FD0),
        Zone: Color32.Hex(0xF0E442),
        ZoneWall: Color32.Hex(0xF5EC7A));

    /// <summary>The palette the options choose.</summary>
    public static CuePalette Current => OptionsFile.Current.ColourSafe ? RedGreenSafe : Standard;

    /// <summary>The pairs a player must tell apart, named.</summary>
    public IEnumerable<(string Name, Color32 A, Color32 B)> Pairs()
    {
        yield return ("phone answer/decline", Answer, Decline);
        yield return ("win/failure title", Win, Fail);
        yield return ("route/target", Route, Target);
        yield return ("destination/passenger marker", Target, Passenger);
    }

    /// <summary>Relative luminance (sRGB, as contrast is measured for text and graphics), 0..1.</summary>
    public static double Luminance(Color32 c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>The contrast ratio of two colours, 1..21.</summary>
    public static double Contrast(Color32 a, Color32 b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Linear light of an sRGB channel.</summary>
    public static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}

/// <summary>Keeps a cue's colour on the palette the options choose.</summary>
public sealed class CueColour : Behaviour
{
    private int _version = -1;

    /// <summary>The cue's colour in a palette.</summary>
    public Func<CuePalette, Color32> Pick { get; set; } = p => p.Answer;

    /// <summary>Colours <paramref name="target"/>'s button, text, image or on-screen marker by <paramref name="pick"/>, now and at every change of palette.</summary>
    public static void Follow(Component target, Func<CuePalette, Color32> pick)
    {
        ArgumentNullException.ThrowIfNull(target);
        var cue = target.GameObject.AddComponent<CueColour>();
        cue.Pick = pick;
        cue.Apply();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (_version != OptionsFile.Version)
        {
            Apply();
        }
    }

    private void Apply()
    {
        _version = OptionsFile.Version;
        var colour = Pick(CuePalette.Current);
        if (GetComponent<UiButton>() is { } button)
        {
            button.Color = colour;
        }
        else if (GetComponent<UiText>() is { } text)
        {
            text.Color = colour;
        }
        else if (GetComponent<UiImage>() is { } image)
        {
            image.Color = colour;
        }
        else if (GetComponent<NavigationMarker>() is { } marker)
        {
            marker.Color = colour;
        }
    }
}
