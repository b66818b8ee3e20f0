/*
 * Turns the viewer's keys, pad and mouse into theatre commands and draws the control bar that
 * shows the state they lead to. For a shown frame the shell calls BeginFrame, which lets the
 * window do its own work, lays out the buttons and passes what was pressed to TheatreShell.Do.
 * Present later has the window draw the engine's picture, and DrawControls paints the bar from the
 * shell's playback and cameras. Both sides use the same button rectangles, so Layout runs before
 * each use. No playback state is changed here directly; the class keeps only the shell, the last
 * focus, the button rectangles and a cached time text.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rickshaw.Game.Theatre;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// The theatre in the window: the keys, mouse and pad that steer it, and its control bar (pause,
/// speeds, events, cameras, HUD, leave) with the run's time line and the events met on it.
/// </summary>
/// <remarks>
/// Keys: Space pause, 1–5 the speeds (0.25× to 4×), − and + slower and faster, ← and → the previous
/// and next event, C the next camera, H the HUD, Esc leaves. The pad: A pause, LB/RB the events,
/// the d-pad's left and right the speeds, Y the camera, X the HUD, B leaves. The mouse presses the
/// bar's buttons and, in the orbit view, turns (drag) and zooms (wheel) round the rickshaw.
/// </remarks>
internal sealed class TheatreControls : ITheatreView, IDisposable
{
    private const int Pad = 0;
    /// <summary>
    /// Bar sizes are in unscaled units and are multiplied by the UI scale where used. Of the 92
    /// units, the top 40 hold the time line, the next 40 the buttons, and 12 stay free below.
    /// </summary>
    private const float BarHeight = 92f;
    private const float ButtonHeight = 40f;
    private const float Gap = 8f;

    /// <summary>
    /// Left-to-right order of the bar; the index also picks the rectangle in _rects. The widths add
    /// up to 1048 units, so with 13 gaps of 8 and the left margin of 16 the row ends at 1168 units,
    /// to be weighed when adding a button.
    /// </summary>
    private static readonly (string Label, float Width, TheatreCommand Command)[] Buttons =
    [
        ("Pause", 96, TheatreCommand.TogglePause),
        ("0.25×", 66, TheatreCommand.Slowest),
        ("0.5×", 58, TheatreCommand.HalfSpeed),
        ("1×", 48, TheatreCommand.Normal),
        ("2×", 48, TheatreCommand.DoubleSpeed),
        ("4×", 48, TheatreCommand.Fastest),
        ("« Event", 100, TheatreCommand.PreviousEvent),
        ("Event »", 100, TheatreCommand.NextEvent),
        ("Chase", 76, TheatreCommand.ChaseCamera),
        ("Hood", 70, TheatreCommand.HoodCamera),
        ("Orbit", 72, TheatreCommand.OrbitCamera),
        ("Roadside", 96, TheatreCommand.RoadsideCamera),
        ("HUD", 62, TheatreCommand.ToggleHud),
        ("Esc Leave", 108, TheatreCommand.Leave),
    ];

    // Keys 1 to 5.
    private static readonly TheatreCommand[] SpeedKeys = [TheatreCommand.Slowest, TheatreCommand.HalfSpeed, TheatreCommand.Normal, TheatreCommand.DoubleSpeed, TheatreCommand.Fastest];

    private static readonly Color Bar = new(12, 16, 26, 240);
    private static readonly Color Idle = new(46, 58, 84, 255);
    private static readonly Color Lit = new(230, 150, 40, 255);
    private static readonly Color Ink = new(240, 242, 248, 255);
    private static readonly Color Track = new(70, 80, 100, 255);
    private static readonly Color Played = new(90, 170, 255, 255);

    private readonly WindowShell _window;
    /// <summary>
    /// Window-pixel rectangles, one per entry of Buttons at the same index, all empty until the
    /// first Layout.
    /// </summary>
    private readonly Rectangle[] _rects = new Rectangle[Buttons.Length];
    /// <summary>
    /// Null until the first BeginFrame or Present; until then the HUD counts as shown, View gives
    /// null and DrawControls draws nothing.
    /// </summary>
    private TheatreShell? _shell;
    /// <summary>
    /// Key of the text in _timeText, built in DrawControls. It starts at -1 so that the first draw
    /// builds the text.
    /// </summary>
    private int _shownSecond = -1;
    private string _timeText = "";
    /// <summary>
    /// Carries the focus found by BeginFrame over to Present in the same turn.
    /// </summary>
    private bool _focused = true;

    /// <summary>
    /// Registers with the window as its theatre view. The window is owned from here on: Dispose
    /// unregisters and then disposes it.
    /// </summary>
    public TheatreControls(WindowShell window)
    {
        _window = window;
        window.Theatre = this;
    }

    public bool ShowHud => _shell?.ShowHud ?? true;

    /// <summary>The window's sound.</summary>
    public IAudioBackend Audio => _window.Audio;

    /// <summary>Silences (true) or lets sound (false) the window's sound.</summary>
    public void SuspendAudio(bool suspend) => _window.SuspendAudio(suspend);

    /// <summary>A PNG of the next frame shown, controls and all, is written here (then this is cleared).</summary>
    public string? ShotPath { get; set; }

    public SceneView? View(Engine engine) => _shell?.Cameras.View(TheatreSubject.Rickshaw);

    /// <summary>Starts a shown frame: the window's own work (closing, focus, size), then the viewer's keys, mouse and pad; false when the window was closed.</summary>
    public bool BeginFrame(Engine engine, TheatreShell shell, out bool focused)
    {
        _shell = shell;
        // A closed window ends the run, as the shell sets Left on false.
        if (!_window.NextFrame(engine, out _, out focused))
        {
            return false;
        }

        _focused = focused;
        // Without focus no input is read. The result is still true, because the window is open;
        // the shell sees the focus flag, skips the playback's turn and shows the held picture.
        if (!focused)
        {
            return true;
        }

        // The window may have changed size since the last draw, so the rectangles are set again
        // before the mouse is tested against them.
        Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Each device can give a command in the same frame, carried out in the order keys, pad,
        // mouse. None falls through the shell's switch and does nothing.
        shell.Do(FromKeys());
        shell.Do(FromPad());
        var mouse = Raylib.GetMousePosition();
        // The whole bar counts, not just its buttons: at scale 1 in a window 720 high, that is y
        // from 628 down. A press between two buttons does nothing.
        var onBar = mouse.Y >= Raylib.GetScreenHeight() - (BarHeight * Scale());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && onBar)
        {
            for (var i = 0; i < _rects.Length; i++)
            {
                if (Raylib.CheckCollisionPointRec(mouse, _rects[i]))
                {
                    shell.Do(Buttons[i].Command);
                }
            }
        }
        else if (shell.Cameras.Mode == TheatreCamera.Orbit)
        {
            // Holding the button over the bar gives a zero drag, so using the bar doesn't turn the
            // view. The wheel still zooms there.
            var drag = Raylib.IsMouseButtonDown(MouseButton.Left) && !onBar ? Raylib.GetMouseDelta() : Vector2.Zero;
            shell.Cameras.Orbit(drag, Raylib.GetMouseWheelMove());
        }

        return true;
    }

    /// <summary>Draws the frame: the scene from the chosen view, the HUD unless hidden, the bar.</summary>
    public void Present(Engine engine, TheatreShell shell)
    {
        _shell = shell;
        _window.Present(engine, _focused, last: false);
    }

    public void DrawControls(UiFont font, int width, int height)
    {
        if (_shell is not { } shell)
        {
            return;
        }

        var s = Scale();
        Layout(width, height);
        var p = shell.Playback;
        var top = height - (BarHeight * s);
        Raylib.DrawRectangleRec(new Rectangle(0, top, width, BarHeight * s), Bar);

        // The time line: what has been played, and a tick for every event met so far.
        var line = new Rectangle(16 * s, top + (8 * s), width - (200 * s), 8 * s);
        Raylib.DrawRectangleRec(line, Track);
        // At least 1, since the divisions below would otherwise be by zero when the theatre opened
        // at the recording's last frame.
        var length = Math.Max(1, p.FrameCount - p.StartFrame);
        // With a start at 600 and 3000 frames, frame 1200 gives 600 / 2400 = 0.25. While the run
        // is played up to its start the difference is negative, and the clamp keeps the line
        // empty.
        var done = Math.Clamp((p.Frame - p.StartFrame) / (float)length, 0f, 1f);
        Raylib.DrawRectangleRec(line with { Width = line.Width * done }, Played);
        foreach (var e in p.Events)
        {
            // Events met on the way to the start frame are in the list too, and would be drawn
            // left of the line.
            if (e.Frame < p.StartFrame)
            {
                continue;
            }

            var x = line.X + (line.Width * (e.Frame - p.StartFrame) / length);
            Raylib.DrawRectangleRec(new Rectangle(x - (2 * s), line.Y - (4 * s), 4 * s, line.Height + (8 * s)), Lit);
        }

        // Whole seconds and the event count in one number, so the string is built anew only when
        // one of them changes: 75.4 s with 3 events gives 75003.
        var second = ((int)p.Seconds * 1000) + p.Events.Count;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _timeText = TimeText(p);
        }

        font.DrawLine(_timeText, new Vector2(line.X + line.Width + (12 * s), top + (2 * s)), 18 * s, Ink);

        for (var i = 0; i < Buttons.Length; i++)
        {
            // Speed buttons light by their index in TheatrePlayback.Speeds, so the two orders must
            // agree. Pause is lit while held and HUD while the HUD is hidden; the event and leave
            // buttons stay unlit.
            var on = Buttons[i].Command switch
            {
                TheatreCommand.TogglePause => p.Paused,
                TheatreCommand.Slowest => p.SpeedIndex == 0,
                TheatreCommand.HalfSpeed => p.SpeedIndex == 1,
                TheatreCommand.Normal => p.SpeedIndex == 2,
                TheatreCommand.DoubleSpeed => p.SpeedIndex == 3,
                TheatreCommand.Fastest => p.SpeedIndex == 4,
                TheatreCommand.ChaseCamera => shell.Cameras.Mode == TheatreCamera.Chase,
                TheatreCommand.HoodCamera => shell.Cameras.Mode == TheatreCamera.Hood,
                TheatreCommand.OrbitCamera => shell.Cameras.Mode == TheatreCamera.Orbit,
                TheatreCommand.RoadsideCamera => shell.Cameras.Mode == TheatreCamera.Roadside,
                TheatreCommand.ToggleHud => !shell.ShowHud,
                _ => false,
            };
            var r = _rects[i];
            Raylib.DrawRectangleRounded(r, 0.25f, 4, on ? Lit : Idle);
            // The first button names what a press will do, so its label changes with the pause
            // state while its width stays.
            var label = Buttons[i].Command == TheatreCommand.TogglePause ? (p.Paused ? "Play" : "Pause") : Buttons[i].Label;
            var size = 17 * s;
            var textWidth = Width(font, label, size);
            font.DrawLine(label, new Vector2(r.X + ((r.Width - textWidth) / 2f), r.Y + ((r.Height - size) / 2f) - (2 * s)), size, Ink);
        }

        if (p.Seeking)
        {
            var size = 28 * s;
            font.DrawLine("Seeking…", new Vector2(24 * s, 24 * s), size, Ink);
        }
        else if (p.AtEnd)
        {
            font.DrawLine("End of the replay", new Vector2(24 * s, top - (40 * s)), 22 * s, Ink);
        }

        if (ShotPath is { } shot)
        {
            // Cleared before saving, so a path gives one attempt even if the save throws. This
            // comes after all drawing so that the bar is in the picture.
            ShotPath = null;
            Screenshot.Save(shot);
        }
    }

    public void Dispose()
    {
        _window.Theatre = null;
        _window.Dispose();
    }

    /// <summary>
    /// Gives at most one command a frame: the first match in this order wins, so Escape beats the
    /// rest. A key counts only on the frame it goes down, so holding one doesn't repeat.
    /// </summary>
    private static TheatreCommand FromKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            return TheatreCommand.Leave;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            return TheatreCommand.TogglePause;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Right))
        {
            return TheatreCommand.NextEvent;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Left))
        {
            return TheatreCommand.PreviousEvent;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.C))
        {
            return TheatreCommand.NextCamera;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.H))
        {
            return TheatreCommand.ToggleHud;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
        {
            return TheatreCommand.Slower;
        }

        // Plus shares its key with equals on a US layout, so no Shift is needed.
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
        {
            return TheatreCommand.Faster;
        }

        for (var i = 0; i < SpeedKeys.Length; i++)
        {
            // The digit key codes follow one another, so key 3 is One + 2 and picks SpeedKeys[2],
            // normal speed.
            if (Raylib.IsKeyPressed(KeyboardKey.One + i))
            {
                return SpeedKeys[i];
            }
        }

        return TheatreCommand.None;
    }

    private static TheatreCommand FromPad()
    {
        // The pad may be plugged in or pulled out at any time, so this is asked every frame.
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return TheatreCommand.None;
        }

        return Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceDown) ? TheatreCommand.TogglePause
            : Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight) ? TheatreCommand.Leave
            : Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftTrigger1) ? TheatreCommand.PreviousEvent
            : Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightTrigger1) ? TheatreCommand.NextEvent
            : Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceLeft) ? TheatreCommand.Slower
            : Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceRight) ? TheatreCommand.Faster
            : Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceUp) ? TheatreCommand.NextCamera
            : Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceLeft) ? TheatreCommand.ToggleHud
            : TheatreCommand.None;
    }

    /// <summary>
    /// Both times count from the start of the watched part: at 95.7 s, with a start at 20 s and a
    /// total of 200 s, it reads "1:15 / 3:00". The lower bound of 0 covers the play up to the
    /// start. Minutes run on past 59.
    /// </summary>
    private static string TimeText(TheatrePlayback p)
    {
        // The recorded run's own real time, as the player lived it.
        static string Clock(double seconds) => ((int)seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + ((int)seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        var text = Clock(Math.Max(0, p.Seconds - p.StartSeconds)) + " / " + Clock(p.TotalSeconds - p.StartSeconds);
        var next = Upcoming(p);
        return next is { } e ? text + "   next: " + Name(e.Kind) : text;
    }

    /// <summary>
    /// Takes the first event past the current frame, which is the nearest because the playback
    /// keeps its list in frame order. Events are noted as they are met, so one lies ahead only
    /// after a seek back; otherwise the result is null.
    /// </summary>
    private static ReplayEvent? Upcoming(TheatrePlayback p)
    {
        foreach (var e in p.Events)
        {
            if (e.Frame > p.Frame)
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>How the bar names an event.</summary>
    public static string Name(ReplayEventKind kind) => kind switch
    {
        ReplayEventKind.CallAnswered => "call answered",
        ReplayEventKind.PickUp => "pick-up",
        ReplayEventKind.DropOff => "drop-off",
        ReplayEventKind.Capture => "capture",
        _ => "finish",
    };

    /// <summary>
    /// Adds up the font's advance for each character at the drawn size, to centre a label in its
    /// button.
    /// </summary>
    private static float Width(UiFont font, string text, float size)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += font.Advance(c, size);
        }

        return w;
    }

    private static float Scale() => UiLayout.Scale(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Places the buttons in one row from the left margin. At scale 1 and height 720 they start at
    /// y = 668, the first at x = 16 and the second at 16 + 96 + 8 = 120.
    /// </summary>
    private void Layout(int width, int height)
    {
        var s = UiLayout.Scale(width, height);
        var x = 16 * s;
        var y = height - ((ButtonHeight + 12) * s);
        for (var i = 0; i < Buttons.Length; i++)
        {
            _rects[i] = new Rectangle(x, y, Buttons[i].Width * s, ButtonHeight * s);
            x += (Buttons[i].Width + Gap) * s;
        }
    }
}
