using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>The driving view in the real window: the ringing phone, the corner map with its route, the pause panel's map and the win panel with its best time, each photographed and checked.</summary>
public sealed class HudWindowTests
{
    [DisplayFact]
    public void The_phone_the_corner_map_with_its_route_the_pause_map_and_the_win_panel_are_drawn()
    {
        using var dir = new TempDir();
        var options = new LaunchOptions
        {
            Scene = GameScenes.Gameplay, Level = 0, NoAds = true, Frames = 4000,
            Screenshot = Path.Combine(dir.Path, "frame.png"), DataDir = dir.Path,
        };
        var host = new GameHost(options, GameScenes.RegisterAll);
        Assert.True(host.Prepare(TextWriter.Null));
        var shots = new Dictionary<string, Png>();
        try
        {
            using var shell = new ScriptedHud(options, FrontendWindowTests.ShotFolder, shots);
            host.Run(shell);
        }
        finally
        {
            Debug.Close();
        }

        Assert.Equal(["map", "pause", "phone", "win"], shots.Keys.Order(StringComparer.Ordinal));

        // The phone at the right: a green answer and a red decline button, the hint in light ink above them.
        var phone = shots["phone"];
        // The boxes hold each whole button, white handset included, with room for the ringing buzz (±5 px).
        Assert.True(Count(phone, 1020, 478, 1098, 554, c => c.G > c.R + 40) > 1500, "the answer button is not green");
        Assert.True(Count(phone, 1130, 478, 1208, 554, c => c.R > c.G + 60) > 1500, "the decline button is not red");
        Assert.True(Count(phone, 1000, 444, 1236, 472, c => c.R > 170 && c.G > 170 && c.B > 160) > 80, "the hint is not readable above the buttons");

        // The corner map: land, roads and the blue route to Ravi.
        var map = shots["map"];
        Assert.True(Count(map, 26, 436, 242, 652, IsRoute) > 150, "no route on the corner map");
        Assert.True(Count(map, 26, 436, 242, 652, c => c.R > 240 && c.G > 240 && c.B > 230) > 2000, "no roads on the corner map");

        // The pause panel's whole-city map, with the river round it and the route on it.
        var pause = shots["pause"];
        Assert.True(Count(pause, 150, 110, 640, 610, IsRoute) > 60, "no route on the pause map");
        Assert.True(Count(pause, 150, 110, 640, 610, c => c.B > c.R + 60 && c.B > 120) > 5000, "no river on the pause map");

        // The pause panel's right column: the keys' light text stays inside the card, below the buttons
        // (light: the game's font draws thin strokes, antialiased, on the dark card).
        Assert.True(Count(pause, 680, 380, 1140, 560, c => c.R > 170 && c.G > 170 && c.B > 160) > 300, "no key list on the pause panel");
        Assert.True(Count(pause, 660, 560, 1140, 620, c => c.R > 170 && c.G > 170 && c.B > 160) < 40, "the key list runs out of the card");

        // The win panel: its first time on this level is a new best, its line in saffron under the time left.
        var win = shots["win"];
        Assert.True(Count(win, 360, 360, 920, 396, c => c.R > 200 && c.G > 200 && c.B > 200) > 300, "no time left on the win panel");
        Assert.True(Count(win, 360, 398, 920, 432, c => c.R > 200 && c.G is > 120 and < 200 && c.B < 90) > 250, "no best time on the win panel");
    }

    private static bool IsRoute((byte R, byte G, byte B) c) => c.B > 200 && c.R < 90 && c.G is > 90 and < 160;

    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(png.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    // The real window, played between frames: it photographs the ringing phone, answers it, waits
    // for the driving view with its target, photographs it, then pauses and photographs the panel.
    private sealed class ScriptedHud(LaunchOptions options, string folder, Dictionary<string, Png> shots) : IHostShell
    {
        private readonly WindowShell _window = new(options);
        private readonly Queue<(Func<bool> Ready, string? Shot, string? Press)> _script = new();
        private bool _finished;
        private double _since;
        private string? _pendingShot;
        private bool _planned;

        public IInputBackend Devices => _window.Devices;

        public IAudioBackend Audio => _window.Audio;

        public bool BuildScenesOnWorker => _window.BuildScenesOnWorker;

        public bool NextFrame(Engine engine, out float realDelta, out bool advance)
        {
            if (!_planned)
            {
                _planned = true;
                Plan();
            }

            var going = _window.NextFrame(engine, out realDelta, out advance);
            advance = true;
            if (_script.Count == 0)
            {
                return false;
            }

            var (ready, shot, press) = _script.Peek();
            if (Time.FrameCount > 0 && ready())
            {
                _script.Dequeue();
                _since = Time.UnscaledNow;
                _pendingShot = shot;
                if (press is not null)
                {
                    var button = SceneManager.ActiveScene.Find(press)?.GetComponent<UiButton>();
                    Assert.True(button?.Press(), $"cannot press {press}");
                }
            }

            return going;
        }

        public void Present(Engine engine, bool advanced, bool last)
        {
            _window.Present(engine, advanced, last || _pendingShot is not null);
            if (_pendingShot is { } name)
            {
                Directory.CreateDirectory(folder);
                var kept = Path.Combine(folder, "hud-" + name + ".png");
                File.Copy(options.Screenshot!, kept, overwrite: true);
                shots[name] = Png.Read(kept);
                _pendingShot = null;
            }
        }

        public void Dispose() => _window.Dispose();

        private bool Finish()
        {
            if (!_finished && After(0.5))
            {
                _finished = true;
                GameManager.Instance!.LevelCompleted();
            }

            return _finished;

            bool After(double seconds) => Time.UnscaledNow - _since >= seconds;
        }

        private void Plan()
        {
            bool After(double seconds) => Time.UnscaledNow - _since >= seconds;
            static bool Driving() => GameManager.Instance is { } gm && gm.RccCanvas.ActiveInHierarchy && NavigationMarker.All.Count > 0
                && gm.SubObjectivetext.Text.EndsWith('.');
            // Ringing for a while (a loaded machine may take longer than that to set the level up).
            _script.Enqueue((() => SceneManager.ActiveScene.Name == GameScenes.Gameplay && SceneManager.ActiveScene.Find("AnswerButton")?.ActiveInHierarchy == true, null, null));
            _script.Enqueue((() => After(1.0), "phone", null));
            _script.Enqueue((() => true, null, "AnswerButton"));
            _script.Enqueue((Driving, null, null));
            _script.Enqueue((() => After(1.0), "map", null));
            _script.Enqueue((() => true, null, "PauseButton"));
            _script.Enqueue((() => After(0.8), "pause", null));
            _script.Enqueue((() => true, null, "ResumeButton"));

            // The fare delivered at once: the win panel comes after its short delay.
            _script.Enqueue((Finish, null, null));
            _script.Enqueue((() => GameManager.Instance!.WinPanel.ActiveInHierarchy, null, null));
            _script.Enqueue((() => After(0.8), "win", null));
            _script.Enqueue((() => true, null, null));
        }
    }
}
