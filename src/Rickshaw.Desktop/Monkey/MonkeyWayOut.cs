using System.Globalization;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Every way out of a panel does what it says: whenever one of those buttons is pressed (by a click,
/// the keys or the pad), the monkey checks where it leads. Pause stops the game under its panel and
/// Resume sets it running again at once; Home and the menu button reach the main menu, Restart a
/// fresh copy of the level, Next level the level after it and a level of the selection screen that
/// very level, within a load's time.
/// </summary>
internal sealed class MonkeyWayOut
{
    /// <summary>Seconds of running game a way out may take to reach its scene (a load takes 3.3 s of game time).</summary>
    public const float LeadSeconds = 20f;

    private static readonly HashSet<string> WaysOut = new(StringComparer.Ordinal)
    {
        nameof(GameManager.Home), nameof(LevelSelectionController._BackToMenu), nameof(GameManager.Restart),
        nameof(GameManager._NextLevel), nameof(GameManager.Pause), nameof(GameManager.Resume),
    };

    // What a press of a level button on the selection screen is counted as.
    private const string LevelChoice = "a level button";

    private readonly List<UiButton> _all = new();
    private readonly List<(UiButton Button, int Presses)> _buttons = new();
    private Scene? _scene;
    private Loading? _loading;
    private bool _loadingBefore;
    private Pending? _pending;
    private double _pendingFor;

    /// <summary>Presses of each way out seen, by operation.</summary>
    public Dictionary<string, int> Pressed { get; } = new(StringComparer.Ordinal);

    /// <summary>Checks the ways out after a frame; null when they hold, else what does not.</summary>
    public string? Check(Engine engine, bool advanced)
    {
        var scene = engine.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            // Every way out of the scene, shown or not: a press that hides its own button counts too.
            _all.Clear();
            scene.FindObjectsOfType(_all);
            _loading = scene.FindObjectOfType<Loading>();
            _loadingBefore = false;
            _buttons.Clear();
            foreach (var b in _all)
            {
                _buttons.Add((b, b.Presses));
            }

            var from = _scene;
            _scene = scene;
            if (_pending is { } p && from is not null && Arrived(p, scene) is { } wrong)
            {
                return wrong;
            }

            _pending = null;
        }

        if (_pending is { } pending)
        {
            _pendingFor += advanced ? Time.UnscaledDelta : 0f;
            if (_pendingFor > LeadSeconds)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{pending.Button} ({pending.Method}) was pressed {_pendingFor:0.#} s of running game ago and {pending.Want} has not come");
            }
        }

        // Two buttons pressed in one frame (a click and a key) ask for two things; only the
        // game's own order says which came first, so such a frame is not judged.
        UiButton? pressed = null;
        var presses = 0;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var (b, before) = _buttons[i];
            if (b.Presses != before)
            {
                _buttons[i] = (b, b.Presses);
                pressed = b;
                presses++;
            }
        }

        // A press while the scene was already being left asks for a second load, which the loader
        // ignores: the first one decides where the game goes.
        var loadingBefore = _loadingBefore;
        _loadingBefore = _loading?.IsLoading ?? false;
        var gm = scene.Name == GameScenes.Gameplay ? GameManager.Instance : null;
        if (presses != 1 || loadingBefore)
        {
            return null;
        }

        if (scene.Name == GameScenes.LevelSelection && ChosenLevel(pressed!) is { } level)
        {
            Pressed[LevelChoice] = Pressed.GetValueOrDefault(LevelChoice) + 1;
            _pending ??= new Pending(pressed!.GameObject.Name, LevelChoice, string.Create(CultureInfo.InvariantCulture, $"level {level}"), level);
            _pendingFor = 0;
            return null;
        }

        return pressed!.Method is { } method && WaysOut.Contains(method) ? OnPress(pressed, method, gm) : null;
    }

    // The selection screen's level buttons are "Level1" to "Level10" for level indices 0 to 9.
    private static int? ChosenLevel(UiButton b)
    {
        var name = b.GameObject.Name;
        return name.StartsWith("Level", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            && n >= 1 && n <= LevelSelectionController.LastLevel + 1
            ? n - 1
            : null;
    }

    // A press acts at once, inside the frame's input: what it shows or stops is there after the frame.
    private string? OnPress(UiButton b, string method, GameManager? gm)
    {
        string? want = method switch
        {
            nameof(GameManager.Home) or nameof(LevelSelectionController._BackToMenu) => "the main menu",
            nameof(GameManager.Restart) => "a fresh start of the level",
            nameof(GameManager._NextLevel) => "the next level",
            _ => null,
        };
        if (want is not null || method is nameof(GameManager.Pause) or nameof(GameManager.Resume))
        {
            Pressed[method] = Pressed.GetValueOrDefault(method) + 1;
        }

        if (want is not null)
        {
            _pending ??= new Pending(b.GameObject.Name, method, want, gm?.levelIndex ?? -1);
            _pendingFor = 0;
            return null;
        }

        // A decided level ignores Pause and Resume, its panel up or still to come (a win's panel
        // waits for its jingle).
        if (gm is null || gm.OutcomeDecided || gm.WinPanel.ActiveInHierarchy || gm.FailedLevel.ActiveInHierarchy)
        {
            return null;
        }

        if (method == nameof(GameManager.Resume) && (gm.PausePanel.ActiveInHierarchy || Time.Scale == 0f))
        {
            return $"{b.GameObject.Name} (Resume) was pressed and {(gm.PausePanel.ActiveInHierarchy ? "the pause panel is still up" : "time is still stopped")} (time scale {Time.Scale.ToString(CultureInfo.InvariantCulture)})";
        }

        if (method == nameof(GameManager.Pause) && (!gm.PausePanel.ActiveInHierarchy || Time.Scale != 0f))
        {
            return $"{b.GameObject.Name} (Pause) was pressed and {(gm.PausePanel.ActiveInHierarchy ? "time still runs" : "no pause panel came up")} (time scale {Time.Scale.ToString(CultureInfo.InvariantCulture)})";
        }

        return null;
    }

    private static string? Arrived(Pending p, Scene scene)
    {
        var ok = p.Method switch
        {
            nameof(GameManager.Restart) => scene.Name == GameScenes.Gameplay && GameManager.Instance?.levelIndex == p.Level,
            nameof(GameManager._NextLevel) => scene.Name == GameScenes.Gameplay && GameManager.Instance?.levelIndex == Math.Min(p.Level + 1, LevelSelectionController.LastLevel),
            LevelChoice => scene.Name == GameScenes.Gameplay && GameManager.Instance?.levelIndex == p.Level,
            _ => scene.Name == GameScenes.MainMenu,
        };
        if (ok)
        {
            return null;
        }

        var level = scene.Name == GameScenes.Gameplay && GameManager.Instance is { } gm ? string.Create(CultureInfo.InvariantCulture, $" (level {gm.levelIndex})") : "";
        var from = p.Level >= 0 && p.Method != LevelChoice ? string.Create(CultureInfo.InvariantCulture, $" in level {p.Level}") : "";
        return $"{p.Button} ({p.Method}) was pressed{from} for {p.Want} and led to {scene.Name}{level}";
    }

    private sealed record Pending(string Button, string Method, string Want, int Level);
}
