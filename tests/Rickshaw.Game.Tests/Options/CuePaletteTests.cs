/*
 * Measures the cue colours of both palettes by contrast, pair against pair and each cue against
 * its ground, then measures the safe palette again as two kinds of red-green colour blindness see
 * it. For that, Seen takes a colour to linear light, mixes its channels through a matrix and has
 * Encode turn each back into a byte. The tests that open a session check that a button and the
 * zone marker take up a new palette after OptionsFile.Apply and one step.
 */
using Rickshaw.Game.Options;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Options;

// Cues a player must tell apart differ in brightness, not in hue alone: a pair that only a colour
// seeing eye separates fails here, as the game's first green and red buttons would have.
public sealed class CuePaletteTests
{
    // Contrast ratio two cues must keep between them, and each against what it is drawn on.
    private const double PairContrast = 2.0;
    /// <summary>
    /// Both limits are inclusive: a ratio of exactly 3 against the ground passes.
    /// </summary>
    private const double GroundContrast = 3.0;

    public static TheoryData<string> Palettes => new() { "standard", "red-green safe" };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Each_pair_of_cues_differs_in_brightness(string name)
    {
        // The pairs come from the palette itself, so a pair added to Pairs() is tested without a
        // change here.
        foreach (var (pair, a, b) in Palette(name).Pairs())
        {
            Assert.True(CuePalette.Contrast(a, b) >= PairContrast, $"{name}: {pair} contrast {CuePalette.Contrast(a, b):0.00}");
        }
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Each_cue_stands_out_from_what_it_is_drawn_on(string name)
    {
        var p = Palette(name);
        // The phone screen, pin rim and land are written out as values, while the card and the
        // road are read from the game. If one of those three is recoloured in the game, change it
        // here as well.
        var phoneScreen = Color32.Hex(0x243B55);
        var card = UiKit.PanelColor;
        var pinRim = new Color32(20, 22, 28, 255);
        var land = new Color32(214, 204, 176, 255);
        var road = Rickshaw.Game.Scenes.City.CityPalette.Asphalt;
        (string, Color32, Color32)[] cues =
        [
            ("answer on the phone", p.Answer, phoneScreen), ("win title on its card", p.Win, card), ("failure title on its card", p.Fail, card),
            ("target pin in its rim", p.Target, pinRim), ("route on the land", p.Route, land),
            ("passenger marker in its rim", p.Passenger, pinRim),
            ("zone ring on the road", p.Zone, road), ("zone wall over the road", p.ZoneWall, road),
        ];
        foreach (var (cue, colour, ground) in cues)
        {
            // The first cue below the limit ends the test, so the message names it; cues later in
            // the list are not measured in that run.
            Assert.True(CuePalette.Contrast(colour, ground) >= GroundContrast, $"{name}: {cue} contrast {CuePalette.Contrast(colour, ground):0.00}");
        }
    }

    [Theory]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    public void The_safe_palette_keeps_its_pairs_apart_for_red_green_colour_blindness(string vision)
    {
        foreach (var (pair, a, b) in CuePalette.RedGreenSafe.Pairs())
        {
            // Both colours go through the simulation before they are compared, since the ratio
            // that counts is the one between the colours as seen.
            var (sa, sb) = (Seen(a, vision), Seen(b, vision));
            Assert.True(CuePalette.Contrast(sa, sb) >= PairContrast, $"{vision}: {pair} contrast {CuePalette.Contrast(sa, sb):0.00}");
        }

        // The zone's ring still stands out from the road it is painted on.
        var road = Rickshaw.Game.Scenes.City.CityPalette.Asphalt;
        // The road is simulated too: its colour shifts for the same eye, and the plain asphalt
        // would give a ratio nobody sees.
        var (zone, asphalt) = (Seen(CuePalette.RedGreenSafe.Zone, vision), Seen(road, vision));
        Assert.True(CuePalette.Contrast(zone, asphalt) >= GroundContrast, $"{vision}: zone ring on the road contrast {CuePalette.Contrast(zone, asphalt):0.00}");

        // The planted fault: the old green and red buttons, close in brightness, read as one.
        Assert.True(CuePalette.Contrast(Seen(UiKit.Green, vision), Seen(UiKit.Red, vision)) < PairContrast);
    }

    [Fact]
    public void The_option_picks_the_palette_and_the_cues_follow_it()
    {
        using var world = new Rickshaw.Testing.Session();
        var button = new GameObject(SceneManager.ActiveScene, "Answer").AddComponent<UiButton>();
        // Follow has to colour the button at once, as the next assertion runs before any step.
        CueColour.Follow(button, p => p.Answer);
        Assert.Equal(CuePalette.Standard.Answer, button.Color);

        OptionsFile.Apply(new GameOptions { ColourSafe = true });
        // The change of options reaches the button in a frame, so the new colour is read only
        // after this step.
        world.Step();

        Assert.Equal(CuePalette.RedGreenSafe.Answer, button.Color);
    }

    [Fact]
    public void The_zone_takes_the_palette_and_keeps_its_wall_faded()
    {
        using var world = new Rickshaw.Testing.Session();
        var marker = ZoneMarker.Create("Beacon", new GameObject(SceneManager.ActiveScene, "pickupPoint"), 8f).GetComponent<ZoneMarker>()!;
        Assert.Equal(CuePalette.Standard.Zone, marker.Ring!.Tint);
        // The cast drops the fraction, so a FarAlpha of 0.5, for instance, would give 127 and not
        // 128. The expected alpha has to be worked out in the same way as the marker's.
        Assert.Equal(CuePalette.Standard.ZoneWall with { A = (byte)(ZoneMarker.FarAlpha * 255) }, marker.Wall!.Tint);

        // Puts the wall part way through a fade. The value must differ from the palette's own
        // alpha, or the last assertion could not tell a kept fade from one reset by the new
        // palette.
        var faded = (byte)40;
        marker.Wall.Tint = marker.Wall.Tint with { A = faded };
        OptionsFile.Apply(new GameOptions { ColourSafe = true });
        world.Step();

        Assert.Equal(CuePalette.RedGreenSafe.Zone, marker.Ring.Tint);
        Assert.Equal(CuePalette.RedGreenSafe.ZoneWall with { A = faded }, marker.Wall.Tint);
    }

    /// <summary>
    /// A name other than "standard" gives the safe palette, so a third palette needs a case here as
    /// well as a row in Palettes.
    /// </summary>
    private static CuePalette Palette(string name) => name == "standard" ? CuePalette.Standard : CuePalette.RedGreenSafe;

    // Machado, Oliveira and Fernandes' simulation at full severity, in linear light.
    private static Color32 Seen(Color32 c, string vision)
    {
        // Nine factors, row by row: three for the new red, three for green, three for blue. Each
        // row adds up to 1 within rounding, so greys stay grey. A vision other than protanopia
        // gets the second matrix.
        double[] m = vision == "protanopia"
            ? [0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998]
            : [0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881];
        var (r, g, b) = (CuePalette.Linear(c.R), CuePalette.Linear(c.G), CuePalette.Linear(c.B));
        // With the first matrix, a linear red of 1 alone becomes about 0.152, 0.115 and -0.004;
        // Encode brings the negative blue to 0. Alpha passes through unchanged.
        return new Color32(Encode(m[0] * r + m[1] * g + m[2] * b), Encode(m[3] * r + m[4] * g + m[5] * b), Encode(m[6] * r + m[7] * g + m[8] * b), c.A);
    }

    private static byte Encode(double linear)
    {
        // The matrices have negative factors and some above 1, so a mix can leave 0 to 1, and the
        // byte cast below would then give a wrong channel.
        var l = Math.Clamp(linear, 0, 1);
        // The sRGB curve: a straight line near black, a power above it. A linear 0.5 becomes about
        // 0.735, which times 255 rounds to 188.
        var s = l <= 0.0031308 ? l * 12.92 : 1.055 * Math.Pow(l, 1 / 2.4) - 0.055;
        return (byte)Math.Round(s * 255);
    }
}
