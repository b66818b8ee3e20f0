using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Ride;

/// <summary>Puts the ride into the gameplay scene: the watcher of the passengers' comfort and its remark in the driving view.</summary>
public static class RideSetUp
{
    /// <summary>
    /// Makes the ride of <paramref name="gm"/>'s levels in <paramref name="scene"/>, with the land's edge at
    /// <paramref name="landEdge"/> (half sizes along x and z; the river beyond), and the remark under
    /// the driving view's canvas, which the controller's screens must already hold.
    /// </summary>
    public static RideComfort Build(Scene scene, GameManager gm, Vector2 landEdge)
    {
        ArgumentNullException.ThrowIfNull(gm);
        var ride = new GameObject(scene, "Ride").AddComponent<RideComfort>();
        ride.Manager = gm;
        ride.LandEdge = landEdge;
        gm.Ride = ride;

        // Above the instruction, clear of the map, the gauges and the ghost's split under the clock;
        // it takes no clicks.
        var place = UiKit.Group("RideRemark", gm.RccCanvas, UiKit.At.Bottom, new Vector2(0, -170), new Vector2(460, 46));
        var panel = UiKit.Image("RideRemarkPanel", place, UiKit.At.Center, Vector2.Zero, new Vector2(460, 46), UiKit.PanelColor);
        panel.Roundness = 0.5f;

        // The markers' labels keep off it while it speaks, as they keep off the other panels.
        panel.KeepClear = true;
        var text = UiKit.Text("RideRemarkText", panel.GameObject, "", UiKit.At.Center, Vector2.Zero, new Vector2(440, 40), 26, color: UiKit.Saffron);
        var remark = place.AddComponent<RideRemark>();
        remark.Ride = ride;
        remark.Panel = panel.GameObject;
        remark.Text = text;
        panel.GameObject.SetActive(false);
        return ride;
    }
}
