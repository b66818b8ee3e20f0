using Rickshaw.Game.Audio;
using Rickshaw.Platform;

namespace Rickshaw.Game.Options;

/// <summary>
/// The options screen's behaviour: every change applies at once and is saved; the controls page
/// captures a key ("press a key", Esc cancels) or a pad button, and a key already in use is swapped.
/// </summary>
public sealed partial class OptionsMenu : Behaviour
{
    private readonly List<(UiText Text, Func<GameOptions, string> Value)> _values = [];
    private readonly List<(UiButton Button, GameAction Action, bool Pad)> _bindingButtons = [];
    private int _shownVersion = -1;
    private int _shownControls = -1;
    private int _skipFrames;
    private PadSetup? _padSetup;
    private IPadSetupDevice? _padDevice;

    /// <summary>The screen's modal panel.</summary>
    public GameObject Panel { get; set; } = null!;

    /// <summary>The pages, one shown at a time.</summary>
    public GameObject[] Pages { get; set; } = [];

    /// <summary>The tab buttons, one per page.</summary>
    public UiButton[] Tabs { get; set; } = [];

    /// <summary>The "press a key" panel over the screen.</summary>
    public GameObject CapturePanel { get; set; } = null!;

    /// <summary>The capture panel's prompt.</summary>
    public UiText CapturePrompt { get; set; } = null!;

    /// <summary>A line under the controls saying what a binding swapped, or how to bind.</summary>
    public UiText ControlsNote { get; set; } = null!;

    /// <summary>The capture panel's "skip" (shown while a pad is being set up).</summary>
    public GameObject SkipButton { get; set; } = null!;

    /// <summary>The pad being set up, or null.</summary>
    public PadSetup? SettingUpPad => _padSetup;

    /// <summary>The screen whose click sound the buttons play (its SoundTurnOff ends it).</summary>
    public Behaviour? ClickOwner { get; set; }

    /// <summary>The action being bound, or null.</summary>
    public GameAction? Capturing { get; private set; }

    /// <summary>Whether the action being bound takes a pad button rather than a key.</summary>
    public bool CapturingPad { get; private set; }

    /// <summary>Shows the screen on its first page.</summary>
    public void Open()
    {
        Click();
        Panel.SetActive(true);
        ShowPage(0);
        _shownVersion = -1;
    }

    /// <summary>Hides the screen (the options are already saved).</summary>
    public void Close()
    {
        Click();
        CancelCapture();
        Panel.SetActive(false);
    }

    /// <summary>Shows one page.</summary>
    public void ShowPage(int page)
    {
        for (var i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == page);
            if (i < Tabs.Length)
            {
                Tabs[i].Color = i == page ? OptionsScreen.TabOn : OptionsScreen.TabOff;
            }
        }
    }

    /// <summary>Registers a text that shows an option's value.</summary>
    public void Show(UiText text, Func<GameOptions, string> value) => _values.Add((text, value));

    /// <summary>Registers a button that shows (and captures) an action's key or pad button.</summary>
    public void ShowBinding(UiButton button, GameAction action, bool pad) => _bindingButtons.Add((button, action, pad));

    /// <summary>Changes the options: a copy is changed, put in force and saved.</summary>
    public void Change(Action<GameOptions> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        Click();
        var next = OptionsFile.Current.Clone();
        change(next);
        OptionsFile.Apply(next);
    }

    /// <summary>Starts "press a key" (or a pad button) for an action.</summary>
    public void StartCapture(GameAction action, bool pad)
    {
        Click();
        EndPadSetup();
        Capturing = action;
        CapturingPad = pad;
        // The press that opened the prompt (Enter, A) must not be taken as the answer.
        _skipFrames = 1;
        CapturePrompt.Text = pad
            ? $"Press a pad button or trigger for {GameActions.Title(action)}\n(B cancels)"
            : $"Press a key for {GameActions.Title(action)}\n(Esc cancels)";
        CapturePanel.SetActive(true);
    }

    /// <summary>Leaves "press a key" (or the pad's set-up) without binding or saving anything.</summary>
    public void CancelCapture()
    {
        Capturing = null;
        EndPadSetup();
        CapturePanel.SetActive(false);
    }

    /// <summary>"Set up gamepad": asks for each of the pad's buttons and sticks in turn, then saves its mapping line.</summary>
    public void StartPadSetup()
    {
        Click();
        CancelCapture();
        if (Controls.PadSetupDevice is not { } device)
        {
            ControlsNote.Text = "Setting a pad up needs the game's window";
            return;
        }

        if (device.Open(out var problem) is not { } pad)
        {
            ControlsNote.Text = "No pad to set up: " + problem;
            return;
        }

        _padDevice = device;
        _padSetup = new PadSetup(pad);
        SkipButton.SetActive(true);
        CapturePanel.SetActive(true);
        ShowPadStep();
    }

    /// <summary>Passes the pad's control asked for now (a pad without it).</summary>
    public void SkipPadStep()
    {
        if (_padSetup is not { } setup)
        {
            return;
        }

        setup.Skip();
        NextPadStep(setup);
    }

    /// <summary>Binds a key to the action being captured; says what it swapped.</summary>
    public void TakeKey(string label)
    {
        if (Capturing is not { } action)
        {
            return;
        }

        var bindings = Working();
        var before = bindings.Key(action);
        var swapped = bindings.BindKey(action, label);
        Commit(bindings);
        ControlsNote.Text = swapped is { } other
            ? $"{label} was {GameActions.Title(other)}'s: {GameActions.Title(other)} now has {before ?? "no key"}"
            : $"{GameActions.Title(action)}: {label}";
        CancelCapture();
    }

    /// <summary>Binds a pad input to the action being captured; says what it swapped.</summary>
    public void TakePad(PadInput input)
    {
        if (Capturing is not { } action || input == PadInput.None)
        {
            return;
        }

        var bindings = Working();
        var before = bindings.Pad(action);
        var swapped = bindings.BindPad(action, input);
        Commit(bindings);
        var name = InputBindings.PadLabel(input);
        ControlsNote.Text = swapped is { } other
            ? $"{name} was {GameActions.Title(other)}'s: {GameActions.Title(other)} now has {InputBindings.PadLabel(before)}"
            : $"{GameActions.Title(action)}: {name}";
        CancelCapture();
    }

    /// <summary>Puts every key and pad button back to the defaults for the keyboard's layout.</summary>
    public void Defaults()
    {
        Change(o => o.Bindings = null);
        ControlsNote.Text = "Keys and buttons are back to their defaults";
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_padSetup is { } setup && _padDevice?.Poll() is { } control)
        {
            if (setup.Answer(control))
            {
                NextPadStep(setup);
            }
        }

        if (Capturing is not null)
        {
            if (_skipFrames > 0)
            {
                _skipFrames--;
            }
            else if (CapturingPad)
            {
                // B is the pad's way back out; the cancel button takes it.
                var pressed = Engine.Current.Input.PadPressed;
                if (pressed != PadInput.None && pressed != PadInput.B)
                {
                    TakePad(pressed);
                }
            }
            else if (Engine.Current.Input.KeyPressed is { } label && label != "Esc")
            {
                TakeKey(label);
            }
        }

        Refresh();
    }

    private void Refresh()
    {
        if (_shownVersion != OptionsFile.Version)
        {
            _shownVersion = OptionsFile.Version;
            var o = OptionsFile.Current;
            foreach (var (text, value) in _values)
            {
                text.Text = value(o);
            }
        }

        if (_shownControls != Controls.Version)
        {
            _shownControls = Controls.Version;
            foreach (var (button, action, pad) in _bindingButtons)
            {
                button.Label = Controls.Name(action, pad);
            }
        }
    }

    private void NextPadStep(PadSetup setup)
    {
        if (!setup.Done)
        {
            ShowPadStep();
            return;
        }

        var saved = _padDevice?.Save(setup.MappingLine());
        ControlsNote.Text = saved is null ? $"{setup.Pad.Name} is set up for this run" : $"{setup.Pad.Name} is set up (saved in {Path.GetFileName(saved)})";
        CancelCapture();
    }

    private void ShowPadStep()
    {
        var setup = _padSetup!;
        CapturePrompt.Text = $"{setup.Pad.Name}, {setup.Step + 1} of {PadSetup.StepCount}:\n{setup.Prompt}";
    }

    private void EndPadSetup()
    {
        _padDevice?.Close();
        _padDevice = null;
        _padSetup = null;
        if (SkipButton is not null)
        {
            SkipButton.SetActive(false);
        }
    }

    private static InputBindings Working() => (OptionsFile.Current.Bindings ?? Controls.Bindings).Clone();

    private void Commit(InputBindings bindings)
    {
        var next = OptionsFile.Current.Clone();
        next.Bindings = bindings;
        OptionsFile.Apply(next);
    }

    private void Click()
    {
        if (ClickOwner is { IsDestroyed: false } owner)
        {
            SoundManager.ClickSound(owner);
        }
    }
}
