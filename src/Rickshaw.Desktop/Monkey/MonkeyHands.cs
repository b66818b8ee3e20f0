using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Makes up the monkey's events and plays them frame by frame into the scripted input. Clicks lean
/// towards the buttons that show, so that the run gets through every screen rather than clicking
/// the sky; everything else is as random as a toddler on a keyboard. One hand plays: it drives
/// along the route to the current target, and on the menus it goes on to the level the run has
/// seen least of; how much it drives in a level depends on the mood drawn when the level starts.
/// </summary>
internal sealed class MonkeyHands(MonkeyRandom random, IMonkeyWindow window, MonkeyCoverage coverage)
{
    // How often each kind of event comes, out of the sum: on screens of buttons (the menus, and any
    // panel in a level), mostly clicks and keys; while driving, mostly driving, so that a level gets
    // played far enough to be won, lost or caught rather than left at once.
    private static readonly (MonkeyAction Action, int Weight)[] ScreenMix =
    [
        (MonkeyAction.ClickButton, 26), (MonkeyAction.ClickAnywhere, 8), (MonkeyAction.Drag, 6),
        (MonkeyAction.Key, 16), (MonkeyAction.Drive, 6), (MonkeyAction.PadButton, 6),
        (MonkeyAction.PadStick, 3), (MonkeyAction.PadPlug, 2), (MonkeyAction.FocusLoss, 3),
        (MonkeyAction.Resize, 4), (MonkeyAction.Fullscreen, 1), (MonkeyAction.Minimise, 1),
        (MonkeyAction.Pause, 13), (MonkeyAction.Choose, 12),
    ];

    private static readonly (MonkeyAction Action, int Weight)[] DrivingMix =
    [
        (MonkeyAction.ClickButton, 3), (MonkeyAction.ClickAnywhere, 4), (MonkeyAction.Drag, 2),
        (MonkeyAction.Key, 3), (MonkeyAction.Drive, 40), (MonkeyAction.PadButton, 3),
        (MonkeyAction.PadStick, 8), (MonkeyAction.PadPlug, 1), (MonkeyAction.FocusLoss, 2),
        (MonkeyAction.Resize, 2), (MonkeyAction.Fullscreen, 1), (MonkeyAction.Minimise, 1),
        (MonkeyAction.Pause, 20), (MonkeyAction.Steer, 0),
    ];

    // The driving hand's share of the driving mix in a mood that drives: most events, and the long
    // ones, so that a level is played through between the random hands' interruptions.
    private const int SteerWeight = 150;

    // Running the tank dry takes over four minutes of the throttle held: the random hands get a
    // quarter of their usual share, or they leave the level before it is empty.
    private const int DrySteerWeight = 4 * SteerWeight;

    private static readonly string[] LevelButtons =
        ["Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10"];

    // Sizes desktops really report, from a minimised window's 0×0 to an 8K screen and beyond.
    private static readonly (int Width, int Height)[] Sizes =
    [
        (0, 0), (1, 1), (0, 720), (1280, 0), (2, 3), (320, 180), (640, 360), (800, 600), (1024, 768),
        (1280, 720), (1280, 720), (1366, 768), (1920, 1080), (2560, 1440), (3840, 2160), (7680, 4320),
        (16_384, 16_384), (5000, 90), (90, 5000),
    ];

    // The keys a player presses most; the rest of the keyboard comes up now and then.
    private static readonly Key[] UsualKeys =
    [
        Key.Escape, Key.Escape, Key.Enter, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab,
        Key.Space, Key.W, Key.A, Key.S, Key.D,
    ];

    private static readonly Key[] Throttle = [Key.W, Key.Up, Key.S, Key.Down];
    private static readonly Key[] Forward = [Key.W, Key.Up];
    private static readonly Key[] Steer = [Key.A, Key.D, Key.Left, Key.Right];
    private static readonly int AxisCount = Enum.GetValues<PadAxis>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<UiButton> _buttons = new();
    private readonly MonkeySteering _steering = new();
    private GameManager? _gm;

    /// <summary>How the monkey plays the level it is in.</summary>
    public MonkeyMood Mood { get; private set; } = MonkeyMood.Idle;

    /// <summary>What the driving hand did last.</summary>
    public string Steering => _steering.Doing;

    /// <summary>Makes up the next event for the screen as it is now.</summary>
    public MonkeyEvent Next(Engine engine)
    {
        NoteLevel(engine);
        var driving = IsDriving(engine);
        var mix = driving ? DrivingMix : ScreenMix;
        var total = 0;
        foreach (var (a, weight) in mix)
        {
            total += Weight(a, weight);
        }

        var roll = random.Below(total);
        var action = MonkeyAction.Pause;
        foreach (var (a, weight) in mix)
        {
            var w = Weight(a, weight);
            if (roll < w)
            {
                action = a;
                break;
            }

            roll -= w;
        }

        return action switch
        {
            MonkeyAction.Steer => Lasting(MonkeyAction.Steer, $"drive along the route ({Mood})", random.Between(30, 200)),
            MonkeyAction.Choose => Choose(engine) ?? ClickButton(engine) ?? ClickAnywhere(engine),
            MonkeyAction.ClickButton => ClickButton(engine) ?? ClickAnywhere(engine),
            MonkeyAction.ClickAnywhere => ClickAnywhere(engine),
            MonkeyAction.Drag => Drag(engine),
            MonkeyAction.Key => KeyEvent(),
            MonkeyAction.Drive => Drive(driving),
            MonkeyAction.PadButton => PadButtonEvent(),
            MonkeyAction.PadStick => PadStick(),
            MonkeyAction.PadPlug => new MonkeyEvent { Action = action, Description = "gamepad plugged in or out", Frames = 1 },
            MonkeyAction.FocusLoss => Lasting(action, "focus lost (alt-tab)", random.Chance(0.2f) ? random.Between(60, 300) : random.Between(1, 30)),
            MonkeyAction.Resize => ResizeEvent(),
            MonkeyAction.Fullscreen => new MonkeyEvent { Action = action, Description = "F11 (fullscreen)", Frames = 2, Keys = [Key.F11] },
            MonkeyAction.Minimise => Lasting(action, "minimised", random.Between(2, 180)),
            _ => Lasting(MonkeyAction.Pause, "pause", random.Chance(0.1f) ? random.Between(30, 180) : random.Between(1, 8)),
        };
    }

    /// <summary>Sets frame <paramref name="frame"/> (from 0) of the event into <paramref name="state"/>.</summary>
    public void Play(MonkeyEvent e, int frame, Engine engine, InputState state)
    {
        // The wheel turns for one frame; everything else stays as the last event left it.
        state.Wheel = 0f;
        var last = frame == e.Frames - 1;
        switch (e.Action)
        {
            case MonkeyAction.ClickButton:
            case MonkeyAction.ClickAnywhere:
                state.Pointer = e.From;
                if (frame == 0)
                {
                    state.Wheel = e.Wheel;
                }

                Hold(e.PointerButton, frame > 0 && !last, engine, state);
                break;
            case MonkeyAction.Drag:
                state.Pointer = PortableMath.Lerp(e.From, e.To, e.Frames <= 2 ? 1f : Math.Clamp((frame - 1f) / (e.Frames - 2f), 0f, 1f));
                Hold(e.PointerButton, frame > 0 && !last, engine, state);
                break;
            case MonkeyAction.Key:
            case MonkeyAction.Drive:
            case MonkeyAction.Fullscreen:
                foreach (var key in e.Keys)
                {
                    state.Keys[(int)key] = !last && !(key == Key.Enter && FocusIsOnQuit(engine));
                }

                if (e.Action == MonkeyAction.Fullscreen && frame == 0)
                {
                    window.ToggleFullscreen(engine);
                }

                break;
            case MonkeyAction.PadButton:
                if (frame == 0 && e.PlugIn)
                {
                    state.PadConnected = true;
                }

                state.PadButtons[(int)e.Pad] = !last && !(e.Pad == PadButton.A && FocusIsOnQuit(engine));
                break;
            case MonkeyAction.PadStick:
                for (var a = 0; a < AxisCount; a++)
                {
                    state.PadAxes[a] = last ? 0f : e.Axes[a];
                }

                break;
            case MonkeyAction.PadPlug:
                state.PadConnected = !state.PadConnected;
                if (!state.PadConnected)
                {
                    // An unplugged pad reports nothing held, as the device backend does.
                    Array.Clear(state.PadButtons);
                    Array.Clear(state.PadAxes);
                }

                break;
            case MonkeyAction.FocusLoss:
            case MonkeyAction.Minimise:
                if (frame == 0)
                {
                    // The desktop lets go of every key and button when the focus goes.
                    Array.Clear(state.Keys);
                    Array.Clear(state.PointerButtons);
                    if (e.Action == MonkeyAction.Minimise)
                    {
                        window.Minimise(engine);
                    }
                }

                state.Focused = last;
                if (last && e.Action == MonkeyAction.Minimise)
                {
                    window.Restore(engine);
                }

                break;
            case MonkeyAction.Resize:
                window.Resize(engine, e.Size.Width, e.Size.Height);
                break;
            case MonkeyAction.Steer:
                _steering.Play(engine, state, frame, e.Frames, Mood);
                break;
            case MonkeyAction.Pause:
            case MonkeyAction.Choose:
                break;
        }
    }

    private int Weight(MonkeyAction action, int weight) =>
        action != MonkeyAction.Steer || Mood == MonkeyMood.Idle ? weight : Mood == MonkeyMood.Dry ? DrySteerWeight : SteerWeight;

    // A new level draws the mood it is played in, leaning towards what the run has not seen of it yet.
    private void NoteLevel(Engine engine)
    {
        var gm = engine.ActiveScene.Name == GameScenes.Gameplay ? GameManager.Instance : null;
        if (gm is null || ReferenceEquals(gm, _gm))
        {
            return;
        }

        _gm = gm;
        coverage.Wants(gm.levelIndex, out var win, out var failure);
        var (fare, reckless) = (win, failure) switch
        {
            (true, false) => (80, 5),
            (false, true) => (10, 20),
            _ => (65, 15),
        };
        // The fuel level's own failure, an empty tank, comes only to a hand that burns it on purpose:
        // it is drawn until the run has seen the tank run dry.
        var dry = 0;
        if (gm.levelIndex == MonkeySteering.FuelLevel && !coverage.Levels[gm.levelIndex].Failures.ContainsKey(MonkeyCoverage.FuelFailure))
        {
            (fare, reckless, dry) = win ? (45, 10, 30) : (10, 10, 50);
        }

        var roll = random.Below(100);
        Mood = roll < fare ? MonkeyMood.Fare
            : roll < fare + reckless ? MonkeyMood.Reckless
            : roll < fare + reckless + dry ? MonkeyMood.Dry
            : MonkeyMood.Idle;
    }

    // On through the menus: play on the main menu, the rickshaw on the turntable, then a level the
    // run still wants a win or a failure of (or any level it may play).
    private MonkeyEvent? Choose(Engine engine)
    {
        // A choice made stands while its load runs: a player who has picked a level waits for it.
        if (engine.PendingLoads > 0 || engine.ActiveScene.FindObjectOfType<Loading>() is { IsLoading: true } || AdService.InterstitialVisible)
        {
            return Lasting(MonkeyAction.Pause, "wait for the load", random.Between(10, 60));
        }

        var order = engine.Ui.CollectDrawOrder();
        UiButton? target = null;
        if (engine.ActiveScene.Name == GameScenes.MainMenu)
        {
            target = Shown(order, "PlayButton");
        }
        else if (engine.ActiveScene.Name == GameScenes.LevelSelection)
        {
            target = random.Chance(0.25f) ? Shown(order, random.Chance(0.5f) ? "NextRickShaw" : "PrevRickShaw") : null;
            target ??= Shown(order, "NextButton") ?? ChooseLevel(order);
        }

        return target is null ? null : ClickOn(engine, target);
    }

    private UiButton? ChooseLevel(IReadOnlyList<UiElement> order)
    {
        _buttons.Clear();
        var wanted = 0;
        for (var level = 0; level < LevelButtons.Length; level++)
        {
            if (Shown(order, LevelButtons[level]) is { } b)
            {
                // The levels still wanted come first in the list.
                if (coverage.Wants(level, out _, out _))
                {
                    _buttons.Insert(wanted++, b);
                }
                else
                {
                    _buttons.Add(b);
                }
            }
        }

        if (_buttons.Count == 0)
        {
            return null;
        }

        if (wanted == 0 || !random.Chance(0.8f))
        {
            return _buttons[random.Below(_buttons.Count)];
        }

        // Half the time the wanted level entered least so far, so that the last levels a run
        // unlocks get their share too.
        if (random.Chance(0.5f))
        {
            var least = 0;
            for (var i = 1; i < wanted; i++)
            {
                if (coverage.Levels[LevelOf(_buttons[i])].Entered < coverage.Levels[LevelOf(_buttons[least])].Entered)
                {
                    least = i;
                }
            }

            return _buttons[least];
        }

        return _buttons[random.Below(wanted)];
    }

    private static int LevelOf(UiButton button) => Array.IndexOf(LevelButtons, button.GameObject.Name);

    private static UiButton? Shown(IReadOnlyList<UiElement> order, string name)
    {
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is UiButton { Pressable: true } b && b.GameObject.Name == name && b.IsActiveAndEnabled && b.EffectiveAlpha() > 0.01f)
            {
                return b;
            }
        }

        return null;
    }

    // Driving: in a level, with no panel over it (the phone is not one) and no load under way.
    private static bool IsDriving(Engine engine)
    {
        if (engine.ActiveScene.Name != GameScenes.Gameplay || engine.PendingLoads > 0 || Time.Scale == 0f)
        {
            return false;
        }

        foreach (var e in engine.Ui.CollectDrawOrder())
        {
            if (e.Modal)
            {
                return false;
            }
        }

        return true;
    }

    // Pressing the menu's "Yes, leave" would end the run: the monkey is the one player who never quits.
    private static bool IsQuit(UiElement? e) => e is UiButton { Method: nameof(MenuUi.ExitGameYes) };

    private static bool FocusIsOnQuit(Engine engine) => IsQuit(engine.Ui.FocusedButton);

    private static bool HitsQuit(Engine engine, Vector2 pixel)
    {
        var point = UiLayout.ToReference(pixel, engine.ScreenWidth, engine.ScreenHeight);
        return IsQuit(engine.Ui.HitTest(point, UiLayout.CanvasSize(engine.ScreenWidth, engine.ScreenHeight)));
    }

    // Checked on every frame the button is down, because a panel may open under a pointer that is still.
    private static void Hold(int button, bool down, Engine engine, InputState state)
    {
        state.PointerButtons[button] = down && !(button == 0 && HitsQuit(engine, state.Pointer));
    }

    private MonkeyEvent? ClickButton(Engine engine)
    {
        _buttons.Clear();
        foreach (var e in engine.Ui.CollectDrawOrder())
        {
            if (e is UiButton b && b.EffectiveAlpha() > 0.01f && !IsQuit(b))
            {
                _buttons.Add(b);
            }
        }

        if (_buttons.Count == 0)
        {
            return null;
        }

        return ClickOn(engine, PickButton());
    }

    private MonkeyEvent ClickOn(Engine engine, UiButton button)
    {
        var scale = UiLayout.Scale(engine.ScreenWidth, engine.ScreenHeight);
        var rect = button.ComputeRect(UiLayout.CanvasSize(engine.ScreenWidth, engine.ScreenHeight));
        var at = new Vector2(rect.X + (random.Unit() * rect.Width), rect.Y + (random.Unit() * rect.Height)) * scale;
        return new MonkeyEvent
        {
            Action = MonkeyAction.ClickButton,
            Description = $"click {button.GameObject.Name} at {Pixel(at)}",
            Frames = random.Between(3, 5),
            From = at,
        };
    }

    // A player goes forward more often than back: buttons that leave a screen for the main menu or
    // a fresh start come up a quarter as often as the rest, so that runs get deep into levels as
    // well as around the menus.
    private UiButton PickButton()
    {
        var total = 0;
        foreach (var b in _buttons)
        {
            total += Weight(b);
        }

        var roll = random.Below(total);
        foreach (var b in _buttons)
        {
            roll -= Weight(b);
            if (roll < 0)
            {
                return b;
            }
        }

        return _buttons[^1];

        // A monkey that idles through a level lets its countdown run out rather than leave it. The
        // options screen is a side trip: opened now and then, left soon, its many settings tried
        // but not so often that levels run dry of pauses and races.
        int Weight(UiButton b) =>
            b.GameObject.Name == "OptionsButton" ? 1
            : b.Method is nameof(Rickshaw.Game.Options.OptionsMenu.Close) or nameof(Rickshaw.Game.Options.OptionsMenu.CancelCapture) ? 24
            : InOptions(b) ? 1
            : b.Method is not (nameof(GameManager.Home) or nameof(GameManager.Restart) or nameof(LevelSelectionController._BackToMenu)) ? 4
            : Mood == MonkeyMood.Idle && _gm is { IsDestroyed: false } gm && !gm.WinPanel.ActiveInHierarchy && !gm.FailedLevel.ActiveInHierarchy ? 0
            : 1;
    }

    private static bool InOptions(UiButton b)
    {
        for (var t = b.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name is "OptionsPanel" or "CapturePanel")
            {
                return true;
            }
        }

        return false;
    }

    private MonkeyEvent ClickAnywhere(Engine engine)
    {
        var at = AnyPixel(engine);
        var button = random.Chance(0.85f) ? 0 : random.Between(1, 2);
        return new MonkeyEvent
        {
            Action = MonkeyAction.ClickAnywhere,
            Description = $"click (button {button}) at {Pixel(at)}",
            Frames = random.Between(3, 6),
            From = at,
            PointerButton = button,
            Wheel = random.Chance(0.2f) ? random.Between(-3f, 3f) : 0f,
        };
    }

    private MonkeyEvent Drag(Engine engine)
    {
        var from = AnyPixel(engine);
        var to = random.Chance(0.5f) ? AnyPixel(engine) : from + new Vector2(random.Between(-400f, 400f), random.Between(-60f, 60f));
        return new MonkeyEvent
        {
            Action = MonkeyAction.Drag,
            Description = $"drag from {Pixel(from)} to {Pixel(to)}",
            Frames = random.Between(4, 40),
            From = from,
            To = to,
        };
    }

    private MonkeyEvent KeyEvent()
    {
        var key = random.Chance(0.75f) ? random.Pick(UsualKeys) : (Key)random.Between(1, KeyCount - 1);
        Key[] keys = random.Chance(0.1f) ? [key, random.Pick(UsualKeys)] : [key];
        return new MonkeyEvent
        {
            Action = MonkeyAction.Key,
            Description = "keys " + string.Join('+', keys),
            Frames = random.Between(2, 5),
            Keys = keys,
        };
    }

    private MonkeyEvent Drive(bool driving)
    {
        var keys = new List<Key>(3);
        if (random.Chance(0.8f))
        {
            // Mostly forwards, or a level never gets anywhere.
            keys.Add(random.Chance(0.7f) ? random.Pick(Forward) : random.Pick(Throttle));
        }

        if (random.Chance(0.5f))
        {
            keys.Add(random.Pick(Steer));
        }

        if (random.Chance(0.15f) || keys.Count == 0)
        {
            keys.Add(Key.Space);
        }

        return new MonkeyEvent
        {
            Action = MonkeyAction.Drive,
            Description = "hold " + string.Join('+', keys),
            Frames = driving ? random.Between(10, 80) : random.Between(10, 60),
            Keys = [.. keys],
        };
    }

    private MonkeyEvent PadButtonEvent()
    {
        var button = (PadButton)random.Below(PadButtonCount);
        // Now and then pressed on a pad that is not plugged in, which must do nothing.
        var plugIn = random.Chance(0.7f);
        return new MonkeyEvent
        {
            Action = MonkeyAction.PadButton,
            Description = $"gamepad {button}{(plugIn ? "" : " (if plugged in)")}",
            Frames = random.Between(2, 5),
            Pad = button,
            PlugIn = plugIn,
        };
    }

    private MonkeyEvent PadStick()
    {
        var axes = new float[AxisCount];
        for (var a = 0; a < AxisCount; a++)
        {
            // Rests, full deflections and anything between; some pads overshoot a little.
            axes[a] = random.Below(4) switch
            {
                0 => 0f,
                1 => random.Chance(0.5f) ? -1f : 1f,
                2 => random.Between(-1.1f, 1.1f),
                _ => random.Between(-0.2f, 0.2f),
            };
        }

        return new MonkeyEvent
        {
            Action = MonkeyAction.PadStick,
            Description = "gamepad axes " + string.Join(' ', axes.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture))),
            Frames = random.Between(5, 60),
            Axes = axes,
        };
    }

    private MonkeyEvent ResizeEvent()
    {
        var size = random.Chance(0.7f) ? random.Pick(Sizes) : (random.Between(0, 4000), random.Between(0, 4000));
        return new MonkeyEvent { Action = MonkeyAction.Resize, Description = $"resize to {size.Item1}×{size.Item2}", Frames = 1, Size = size };
    }

    private static MonkeyEvent Lasting(MonkeyAction action, string what, int frames) =>
        new() { Action = action, Description = $"{what} for {frames} frames", Frames = frames + 1 };

    // Mostly in the window; a pointer dragged past its edge reports positions outside it.
    private Vector2 AnyPixel(Engine engine)
    {
        var w = Math.Max(1, engine.ScreenWidth);
        var h = Math.Max(1, engine.ScreenHeight);
        return random.Chance(0.9f)
            ? new Vector2(random.Unit() * w, random.Unit() * h)
            : new Vector2(random.Between(-0.5f, 1.5f) * w, random.Between(-0.5f, 1.5f) * h);
    }

    private static string Pixel(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0}, {p.Y:0})");
}
