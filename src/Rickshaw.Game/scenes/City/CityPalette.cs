/*
 * Holds the fixed colours that the city's builder passes to its mesh calls, so that a shared tint
 * is changed in one place. Values are written as 0xRRGGBB, and static initialisation fills them
 * once, before any is read. The arrays at the end are sets of alternatives and repeat their hex
 * values instead of referring to the named colours.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>The city's colours: warm plaster, painted shutters, dusty roads.</summary>
internal static class CityPalette
{
    /// <summary>
    /// Also colours the disc laid over a roundabout's crossing, so the ring matches other surfaces
    /// drawn with this entry.
    /// </summary>
    public static readonly Color32 Asphalt = Color32.Hex(0x55575C);
    public static readonly Color32 Paving = Color32.Hex(0xB9B1A3);
    public static readonly Color32 PavingDark = Color32.Hex(0xA39A8B);
    public static readonly Color32 KerbLight = Color32.Hex(0xE9E4D8);
    public static readonly Color32 KerbDark = Color32.Hex(0x2B2B2B);
    /// <summary>
    /// Shared by lane dashes, zebra stripes and the roundabout's ring line; a change here repaints
    /// them all.
    /// </summary>
    public static readonly Color32 LaneMark = Color32.Hex(0xE8E2CF);
    public static readonly Color32 Grass = Color32.Hex(0x7BA650);
    public static readonly Color32 GrassDark = Color32.Hex(0x5F8E3E);
    public static readonly Color32 Earth = Color32.Hex(0xB7774E);
    public static readonly Color32 Water = Color32.Hex(0x3F7F8A);
    public static readonly Color32 Stone = Color32.Hex(0xA08E73);
    public static readonly Color32 Glass = Color32.Hex(0x35505E);
    public static readonly Color32 GlassBlue = Color32.Hex(0x4F7FA3);
    public static readonly Color32 Shutter = Color32.Hex(0x6E6A64);
    public static readonly Color32 Concrete = Color32.Hex(0xCFCBC2);
    /// <summary>
    /// Near-black, which lets it double as the clock tower's hands against their pale faces.
    /// </summary>
    public static readonly Color32 Tank = Color32.Hex(0x222222);
    /// <summary>
    /// A warm off-white, distinct from the Color32.White in the finish banner's squares.
    /// </summary>
    public static readonly Color32 White = Color32.Hex(0xF3F1EA);
    /// <summary>
    /// Awning repeats this value as its own literal, so a change here does not reach that entry.
    /// </summary>
    public static readonly Color32 Saffron = Color32.Hex(0xF4A623);
    public static readonly Color32 IndiaGreen = Color32.Hex(0x138808);
    public static readonly Color32 Navy = Color32.Hex(0x1F3A93);
    public static readonly Color32 Red = Color32.Hex(0xC8262C);
    public static readonly Color32 Marigold = Color32.Hex(0xFF9F1C);

    /// <summary>Plaster colours of ordinary houses and shops.</summary>
    public static readonly Color32[] Plaster =
    [
        Color32.Hex(0xE8B4A0), Color32.Hex(0xF3E3A1), Color32.Hex(0xA7D3C9), Color32.Hex(0xF2C6D3), Color32.Hex(0xD9C6A5),
        Color32.Hex(0xB9D7EA), Color32.Hex(0xF0A868), Color32.Hex(0xE3E0CF), Color32.Hex(0xC9E4A7), Color32.Hex(0xE6C07B),
        Color32.Hex(0xD7A9C7), Color32.Hex(0x9FC5B0),
    ];

    /// <summary>Bright awning and shutter colours of the shops.</summary>
    public static readonly Color32[] Awning =
    [
        Color32.Hex(0xD64541), Color32.Hex(0x2F6FB5), Color32.Hex(0x2E8B57), Color32.Hex(0xF4A623), Color32.Hex(0x8E44AD), Color32.Hex(0x16A085),
    ];

    /// <summary>Paint of parked cars.</summary>
    public static readonly Color32[] CarPaint =
    [
        Color32.Hex(0xECECEC), Color32.Hex(0xB0B5BA), Color32.Hex(0x8B1E2B), Color32.Hex(0x1F4E79), Color32.Hex(0x2C2C2C), Color32.Hex(0xC9A227),
        Color32.Hex(0x567D46),
    ];
}
