using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Scenes.Hud;
using Rickshaw.Platform;

namespace Rickshaw.Game.Ghost;

/// <summary>Puts the ghost race into the gameplay scene: the recorder of this run, the ghost of the best one, and the split panel.</summary>
public static class GhostRace
{
    /// <summary>Whether the best run drives as a ghost and splits are shown (--no-ghost turns it off); best runs are kept either way.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Builds the ghost's objects for <paramref name="gm"/> into <paramref name="scene"/>, the map's ghost arrow included.</summary>
    public static GhostRecorder Build(Scene scene, GameManager gm, Minimap? map)
    {
        ArgumentNullException.ThrowIfNull(gm);
        var recorder = new GameObject(scene, "GhostRecorder").AddComponent<GhostRecorder>();
        recorder.Manager = gm;
        if (!Enabled)
        {
            return recorder;
        }

        var ghost = new GameObject(scene, "Ghost");
        var body = new GameObject("GhostBody", ghost);
        body.SetActive(false);
        var car = ghost.AddComponent<GhostCar>();
        car.Manager = gm;
        car.Body = body;
        recorder.Car = car;
        recorder.Split = BuildSplit(scene);
        if (map is not null)
        {
            map.Ghost = body.Transform;
        }

        return recorder;
    }

    private static GhostSplit BuildSplit(Scene scene)
    {
        // Its own canvas, above the driving HUD: a pick-up's cut scene hides that one, not the split.
        var canvas = UiKit.Canvas(scene, "GhostCanvas", 11);
        var panel = UiKit.Panel("GhostSplit", canvas, UiKit.At.Top, new Vector2(0, 92), new Vector2(190, 50));
        var background = panel.GetComponent<UiImage>()!;
        background.RaycastTarget = false;
        var split = canvas.AddComponent<GhostSplit>();
        split.Panel = panel;
        split.Background = background;
        split.Arrow = UiKit.Text("GhostSplitArrow", panel, "", UiKit.At.Left, new Vector2(10, 0), new Vector2(34, 44), 30);
        split.Label = UiKit.Text("GhostSplitTime", panel, "", UiKit.At.Center, new Vector2(16, 0), new Vector2(140, 44), 30);
        panel.SetActive(false);

        // The split texts are written now, not at the first pick-up.
        _ = GhostSplit.Format(0f);
        return split;
    }
}
