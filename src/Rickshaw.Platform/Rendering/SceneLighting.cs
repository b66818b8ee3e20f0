using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>A scene's light, fog and sky: what the renderer draws the loaded scene with.</summary>
/// <param name="SunDirection">Direction the sunlight travels.</param>
/// <param name="SunColor">Sun colour.</param>
/// <param name="Ambient">Ambient light colour.</param>
/// <param name="FogColor">Fog colour (also the horizon).</param>
/// <param name="FogStart">Distance where fog starts.</param>
/// <param name="FogEnd">Distance where fog is total; nothing beyond is drawn.</param>
/// <param name="SkyTop">Sky colour at the zenith.</param>
public sealed record SceneLighting(
    Vector3 SunDirection,
    Color32 SunColor,
    Color32 Ambient,
    Color32 FogColor,
    float FogStart,
    float FogEnd,
    Color32 SkyTop)
{
    /// <summary>A clear midday: what a scene that sets no lighting of its own is drawn with.</summary>
    public static readonly SceneLighting Default = new(
        SunDirection: Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)),
        SunColor: new Color32(255, 244, 220),
        Ambient: new Color32(120, 128, 150),
        FogColor: new Color32(200, 214, 230),
        FogStart: 80f,
        FogEnd: 320f,
        SkyTop: new Color32(110, 160, 225));
}
