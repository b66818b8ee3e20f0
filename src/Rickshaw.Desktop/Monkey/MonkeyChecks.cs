using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// What must hold after every frame whatever the player does: the time scale is one the game sets,
/// stopped time always has a panel to go on from, the saved progress holds real levels and never
/// goes back, loads finish, an ad closes by itself, a way back to the main menu is never far, every
/// way out of a panel leads where it says, and the level being played is alive.
/// </summary>
internal sealed class MonkeyChecks
{
    /// <summary>Seconds of running game a load may take: the bar fills in 3.3 s of game time, slower in the police capture's slow motion.</summary>
    public const float MaxLoadSeconds = 15f;

    /// <summary>Seconds of running game that may pass with no way home showing (the win panel comes 3 s after a finish, 10 s in slow motion).</summary>
    public const float MaxSecondsWithoutWayHome = 15f;

    /// <summary>Seconds of running game an interstitial may show: it closes by itself after 5 (one frame's grace).</summary>
    public const float MaxAdSeconds = AdService.InterstitialSeconds + (1.5f / 60f);

    /// <summary>The time scales the game sets: stopped, the police capture's slow motion, normal.</summary>
    public static readonly IReadOnlyList<float> TimeScales = [0f, 0.3f, 1f];

    // The operations that lead back to the main menu, or to the pause panel that has one (the
    // options screen's back and its capture's cancel lead to the panel it was opened from).
    private static readonly HashSet<string> HomeOperations = new(StringComparer.Ordinal)
    {
        nameof(GameManager.Home), nameof(LevelSelectionController._BackToMenu), nameof(GameManager.Pause),
        nameof(Rickshaw.Game.Options.OptionsMenu.Close), nameof(Rickshaw.Game.Options.OptionsMenu.CancelCapture),
    };

    private readonly List<UiElement> _order = new();
    private readonly List<UiButton> _panelButtons = new();
    private readonly Dictionary<string, int> _visits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _framesIn = new(StringComparer.Ordinal);
    private readonly HashSet<string> _panelsShown = new(StringComparer.Ordinal);
    private readonly MonkeyProgressCheck _progress = new();
    private readonly MonkeyWayOut _wayOut = new();
    private readonly MonkeyLevelWatch _level;
    private Scene? _scene;
    private Loading? _loading;
    private double _loadingFor;
    private double _withoutWayHomeFor;
    private double _adFor;

    /// <summary>Checks that keep what they see to themselves.</summary>
    public MonkeyChecks()
        : this(new MonkeyCoverage())
    {
    }

    /// <summary>Checks that count what they see into <paramref name="coverage"/>.</summary>
    public MonkeyChecks(MonkeyCoverage coverage)
    {
        Coverage = coverage;
        _level = new MonkeyLevelWatch(coverage);
    }

    /// <summary>What the run got to.</summary>
    public MonkeyCoverage Coverage { get; }

    /// <summary>Presses of each way out of a panel, by operation.</summary>
    public IReadOnlyDictionary<string, int> WaysOutPressed => _wayOut.Pressed;

    /// <summary>Times each scene was entered.</summary>
    public IReadOnlyDictionary<string, int> SceneVisits => _visits;

    /// <summary>Frames played in each scene.</summary>
    public IReadOnlyDictionary<string, int> FramesIn => _framesIn;

    /// <summary>Times each of the level's panels (pause, win, failure) and the ad came up.</summary>
    public IReadOnlyDictionary<string, int> PanelsSeen => Coverage.Panels;

    /// <summary>Checks the state after a frame; null when everything holds, else what does not.</summary>
    /// <param name="engine">The engine after the frame.</param>
    /// <param name="advanced">Whether the game advanced this frame (it waits while the window is unfocused).</param>
    /// <param name="focused">Whether the window has the focus.</param>
    public string? Check(Engine engine, bool advanced, bool focused)
    {
        NoteScene(engine);
        _framesIn[_scene!.Name] = _framesIn.GetValueOrDefault(_scene.Name) + 1;
        var scale = Time.Scale;
        if (!TimeScales.Contains(scale))
        {
            return $"Time.Scale is {F(scale)}, not 0, 0.3 or 1";
        }

        var gm = _scene.Name == GameScenes.Gameplay ? GameManager.Instance : null;
        NotePanels(gm);

        // A way out that did not lead where it says is named before what it left behind.
        if (_wayOut.Check(engine, advanced) is { } wrongWay)
        {
            return wrongWay;
        }

        if (scale == 0f && focused && !StoppedBehindAPanel(gm))
        {
            return "time is stopped (Time.Scale 0) with no pause, win, failure or loading panel on screen";
        }

        var current = PersistentStore.GetInt(LevelSelectionController.CurrentLevelKey);
        if (current < 0 || current > LevelSelectionController.LastLevel)
        {
            return $"the store holds CurrentLevel {current}, not a level (0 to {LevelSelectionController.LastLevel})";
        }

        var unlocked = PersistentStore.GetInt(LevelSelectionController.LevelsUnlockedKey);
        if (unlocked < 0 || unlocked > LevelSelectionController.LevelCount)
        {
            return $"the store holds LevelsUnlocked {unlocked}, not 0 to {LevelSelectionController.LevelCount}";
        }

        if (_progress.Check() is { } backwards)
        {
            return backwards;
        }

        _adFor = AdService.InterstitialVisible ? _adFor + (advanced ? Time.UnscaledDelta : 0f) : 0;
        if (_adFor > MaxAdSeconds)
        {
            return $"an interstitial ad has shown for {F(_adFor)} s of running game and has not closed";
        }

        if (Camera.Main is { } camera && !IsFinite(camera.Transform.Position))
        {
            return $"the camera {camera.GameObject.Name} is at {camera.Transform.Position}";
        }

        // Only running time counts: a window in the background holds everything, loads included.
        var loading = (_loading?.IsLoading ?? false) || engine.PendingLoads > 0;
        _loadingFor = loading ? _loadingFor + (advanced ? Time.UnscaledDelta : 0f) : 0;
        if (_loadingFor > MaxLoadSeconds)
        {
            return $"a load from {_scene.Name} has not finished after {F(_loadingFor)} s of running game (time scale {F(scale)})";
        }

        // The ad covers every way for at most its own few seconds (checked above): it neither
        // counts as a way home nor runs the clock.
        _order.Clear();
        _order.AddRange(engine.Ui.CollectDrawOrder());
        if (!AdService.InterstitialVisible)
        {
            _withoutWayHomeFor = loading || WayHomeShows() ? 0 : _withoutWayHomeFor + (advanced ? Time.UnscaledDelta : 0f);
        }

        if (_withoutWayHomeFor > MaxSecondsWithoutWayHome)
        {
            return $"no way back to the main menu (a home, menu or pause button, by pointer or keys) for {F(_withoutWayHomeFor)} s in {_scene.Name}";
        }

        return _level.Check(gm, advanced);
    }

    private void NoteScene(Engine engine)
    {
        if (ReferenceEquals(_scene, engine.ActiveScene))
        {
            return;
        }

        _scene = engine.ActiveScene;
        _loading = _scene.FindObjectOfType<Loading>();
        _loadingFor = 0;
        _withoutWayHomeFor = 0;
        _panelsShown.Clear();
        _visits[_scene.Name] = _visits.GetValueOrDefault(_scene.Name) + 1;
    }

    private void NotePanels(GameManager? gm)
    {
        Note("ad", AdService.InterstitialVisible);
        Note("pause", gm?.PausePanel.ActiveInHierarchy ?? false);
        Note("win", gm?.WinPanel.ActiveInHierarchy ?? false);
        Note("failure", gm?.FailedLevel.ActiveInHierarchy ?? false);

        void Note(string name, bool shown)
        {
            if (!shown)
            {
                _panelsShown.Remove(name);
            }
            else if (_panelsShown.Add(name))
            {
                Coverage.Panel(name);
            }
        }
    }

    private bool StoppedBehindAPanel(GameManager? gm)
    {
        if (_loading is { loadingScreen.ActiveInHierarchy: true })
        {
            return true;
        }

        return gm is not null && (HasAWayOn(gm.PausePanel) || HasAWayOn(gm.WinPanel) || HasAWayOn(gm.FailedLevel));
    }

    private bool HasAWayOn(GameObject panel)
    {
        if (!panel.ActiveInHierarchy)
        {
            return false;
        }

        _panelButtons.Clear();
        panel.GetComponentsInChildren(_panelButtons);
        foreach (var b in _panelButtons)
        {
            if (b.IsActiveAndEnabled && b.Pressable)
            {
                return true;
            }
        }

        return false;
    }

    // A way home shows when the main menu is here, or a button that leads there (or to the pause
    // panel, which has one) can be pressed: it is the topmost thing under its own centre, or the
    // keys can reach it (it lies under the topmost modal panel, or none shows).
    private bool WayHomeShows()
    {
        if (_scene!.Name == GameScenes.MainMenu)
        {
            return true;
        }

        var modal = -1;
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i].Modal)
            {
                modal = i;
                break;
            }
        }

        var canvas = UiLayout.CanvasSize(Engine.Current.ScreenWidth, Engine.Current.ScreenHeight);
        for (var i = 0; i < _order.Count; i++)
        {
            if (_order[i] is not UiButton { Pressable: true, Method: { } method } b || !HomeOperations.Contains(method) || b.EffectiveAlpha() <= 0.01f)
            {
                continue;
            }

            if ((modal < 0 || (i > modal && IsUnder(b, _order[modal]))) || TopmostAt(b.ComputeRect(canvas).Center, canvas) == b)
            {
                return true;
            }
        }

        return false;
    }

    private UiElement? TopmostAt(Vector2 point, Vector2 canvas)
    {
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var e = _order[i];
            if (e.RaycastTarget && e.Alpha > 0.01f && e.ComputeRect(canvas).Contains(point))
            {
                return e;
            }
        }

        return null;
    }

    private static bool IsUnder(UiElement e, UiElement ancestor)
    {
        for (var t = e.Transform; t is not null; t = t.Parent)
        {
            if (t == ancestor.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
