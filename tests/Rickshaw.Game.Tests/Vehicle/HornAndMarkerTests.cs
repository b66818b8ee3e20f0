/*
 * Drives two small checks on a loaded level: an H key press sent through the scripted input, with
 * the horn's start count read back, and the zone marker's alpha worked out for three camera
 * positions. Each test builds its own MissionSession, which resets the managers' statics and loads
 * the scene.
 */
using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// The horn against the sound switch, and the zone marker's wall fading round the camera.
public sealed class HornAndMarkerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void H_sounds_the_horn_only_while_the_sound_switch_is_on(bool soundOn)
    {
        using var s = new MissionSession(2);
        // The flag reads inverted: with isSound true the horn stays silent, so soundOn = true
        // stores false here and one start is expected.
        AppController.isSound = !soundOn;
        var keys = (ScriptedInputBackend)s.Engine.Input.Backend;
        var horn = s.Rickshaw.GetComponent<RickshawHorn>()!;
        s.Vehicle.inputEnabled = true;

        keys.State.Keys[(int)Key.H] = true;
        s.Frames(1);
        keys.State.Keys[(int)Key.H] = false;
        s.Frames(1);

        Assert.Equal(RickshawHorn.Clip, horn.Audio!.Clip);
        Assert.Equal(soundOn ? 1 : 0, horn.Audio.StartCount);
    }

    [Fact]
    public void The_zone_wall_fades_from_afar_to_almost_nothing_inside()
    {
        using var s = new MissionSession(2);
        var marker = s.Gm.pickupPoint.GetComponentInChildren<ZoneMarker>()!;
        var at = marker.Transform.Position;

        var inside = marker.AlphaFor(at + new Vector3(1f, 2f, 0));
        // Two units past half the zone's size, so just outside; the alpha must lie strictly
        // between both ends by at least 0.01.
        var edge = marker.AlphaFor(at + new Vector3(GameplayScene.ZoneSize / 2 + 2f, 2f, 0));
        var far = marker.AlphaFor(at + new Vector3(40f, 3f, 0));

        Assert.Equal(ZoneMarker.InsideAlpha, inside, 3);
        Assert.InRange(edge, inside + 0.01f, far - 0.01f);
        Assert.Equal(ZoneMarker.FarAlpha, far, 3);

        // And the wall is low: it never stands above the rickshaw's canopy by much.
        Assert.True(ZoneMarker.WallHeight < 2f);
    }
}
