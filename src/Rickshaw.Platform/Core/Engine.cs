namespace Rickshaw.Platform;

/// <summary>The world of one run: its scenes, behaviours, scheduler, physics, input and UI, advanced a frame at a time.</summary>
public sealed class Engine
{
    private static Engine? _current;

    // Sized for a busy level from the start, so that a behaviour waking mid-level (a passenger shown
    // late, say) does not grow a list during play.
    private const int BehaviourCapacity = 1024;
    private const int CallbackCapacity = 256;

    // Every behaviour, in the order they woke: each frame callback walks them all. A type's empty
    // callbacks cost a virtual call each (a level has about a hundred behaviours), which is cheaper
    // than knowing, without looking into the types, which ones a type overrides.
    private readonly List<Behaviour> _behaviours = new(BehaviourCapacity);

    // Those still to start.
    private readonly List<Behaviour> _unstarted = new(CallbackCapacity);
    private readonly List<SceneLoadOperation> _loads = new();
    private int _deadBehaviours;
    private double _accumulator;

    /// <summary>Creates a world and makes it current: a fresh run of the program, with every owner of run-wide state (<see cref="RunState"/>) back at its start values.</summary>
    public Engine(IInputBackend? input = null)
    {
        _current = this;
        RunState.StartRun();
        Scheduler = new Scheduler();
        Physics = new PhysicsWorld();
        Input = new InputSystem(input ?? new NullInputBackend());
        Ui = new UiSystem();
        ActiveScene = new Scene("Empty") { IsLive = true };
        PersistentScene = new Scene("DontDestroyOnLoad") { IsLive = true };
    }

    /// <summary>The world that frames currently advance.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine has been created.");

    /// <summary>True when an engine exists.</summary>
    public static bool HasCurrent => _current is not null;

    /// <summary>Delayed calls and routines.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>Rigid bodies, colliders and zones.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>This frame's input.</summary>
    public InputSystem Input { get; }

    /// <summary>Pointer and focus handling of the UI.</summary>
    public UiSystem Ui { get; }

    /// <summary>The loaded scene.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that survive loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Window size in pixels (headless: the 1280×720 reference).</summary>
    public int ScreenWidth { get; set; } = UiLayout.ReferenceWidth;

    /// <summary>Window size in pixels (headless: the 1280×720 reference).</summary>
    public int ScreenHeight { get; set; } = UiLayout.ReferenceHeight;

    /// <summary>Behaviours currently registered (for diagnostics and benchmarks).</summary>
    public int BehaviourCount => _behaviours.Count - _deadBehaviours;

    /// <summary>Loads in progress.</summary>
    public int PendingLoads => _loads.Count;

    /// <summary>Advances one frame of <paramref name="realDelta"/> real seconds, in the fixed order: input, start, physics steps, update, due work, late update, scene activation.</summary>
    public void Frame(float realDelta)
    {
        var capped = Math.Clamp(float.IsFinite(realDelta) ? realDelta : 0f, 0f, Time.MaxFrameTime);
        Time.FrameCount++;
        Time.UnscaledDelta = capped;
        Time.UnscaledNow += capped;
        var scaled = capped * Time.Scale;
        Time.Delta = scaled;
        Time.Now += scaled;
        Compact();

        // 1. Input, then the UI's pointer and focus events.
        Input.BeginFrame(ScreenWidth, ScreenHeight);
        Ui.Dispatch(this);

        // 2. Start, before any behaviour's first physics step or frame; those woken meanwhile start next frame.
        StartWaiting();

        // 3. Physics steps.
        _accumulator += scaled;
        while (_accumulator >= Time.FixedDelta)
        {
            _accumulator -= Time.FixedDelta;
            FixedStep();
        }

        Time.FixedAlpha = Math.Clamp((float)(_accumulator / Time.FixedDelta), 0f, 1f);

        // 4. Update.
        Time.Delta = scaled;
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.HasStarted && b.IsActiveAndEnabled)
            {
                b.CallUpdate();
            }
        }

        // 5. Delayed calls and routine waits that have come due.
        Scheduler.RunDue();

        // 6. Late update.
        count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.HasStarted && b.IsActiveAndEnabled)
            {
                b.CallLateUpdate();
            }
        }

        // 7. Scene activation.
        for (var i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.IsBuilt && (op.AllowActivation || op.Built is null) && (SceneManager.ActivationGate?.Invoke() ?? true))
            {
                _loads.RemoveAt(i);
                ActivateLoaded(op);
                break;
            }
        }
    }

    /// <summary>
    /// One frame as the program runs it, the same in the host and in tests: the engine's frame, then
    /// the ads' own clock (real time, so a paused game still sees a card close), then the sources
    /// handed to the audio backend, when there is one.
    /// </summary>
    public void Tick(float realDelta, IAudioBackend? audio = null)
    {
        Frame(realDelta);
        AdService.Update(Time.UnscaledDelta);
        audio?.Sync(AudioSource.All);
    }

    private void FixedStep()
    {
        Time.FixedStepCount++;
        Time.Delta = Time.FixedDelta;
        Time.InFixedStep = true;
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.HasStarted && b.IsActiveAndEnabled)
            {
                b.CallFixedUpdate();
            }
        }

        Time.InFixedStep = false;
        Physics.Step(Time.FixedDelta);
        Physics.ReportZones();
    }

    /// <summary>Destroys an object with its children (their callbacks and scheduled work end with them).</summary>
    public static void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var parent = obj.Transform.Parent;
        obj.DestroyTree();
        if (parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }
    }

    internal void TrackLoad(SceneLoadOperation op) => _loads.Add(op);

    internal void ActivateLoaded(SceneLoadOperation op)
    {
        _loads.Remove(op);
        if (op.Built is null)
        {
            op.Error ??= $"Scene \"{op.SceneName}\" was not built.";
            op.IsDone = true;
            return;
        }

        var old = ActiveScene;
        old.IsLive = false;
        foreach (var root in old.RootObjects.ToArray())
        {
            root.DestroyTree();
        }

        foreach (var other in _loads)
        {
            other.IsDone = true;
            other.Error ??= "Replaced by a later load.";
        }

        _loads.Clear();
        Compact();
        Scheduler.Prune();
        Ui.Reset();

        var scene = op.Built;
        ActiveScene = scene;
        scene.IsLive = true;
        foreach (var root in scene.RootObjects.ToArray())
        {
            root.ActivateTree();
        }

        op.IsDone = true;
        SceneManager.RaiseActivated(scene);
    }

    /// <summary>Wakes a component that has become active: Awake once, then OnEnable.</summary>
    internal void Activate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (!component.IsAwake)
        {
            // A disabled behaviour still wakes with its object; it only gets no frames.
            component.MarkAwake();
            if (component is Behaviour behaviour)
            {
                _behaviours.Add(behaviour);
                _unstarted.Add(behaviour);
            }

            Physics.Register(component);
            component.CallAwake();
            if (component.IsDestroyed || !component.IsActive)
            {
                return;
            }
        }

        if (component.EnabledSelf)
        {
            component.CallOnEnable();
        }
    }

    internal void Forget(Component component)
    {
        Physics.Unregister(component);
        if (component is Behaviour { IsAwake: true })
        {
            _deadBehaviours++;
        }
    }

    private void StartWaiting()
    {
        var count = _unstarted.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var b = _unstarted[i];
            if (b.IsDestroyed || b.HasStarted)
            {
                continue;
            }

            if (b.IsActiveAndEnabled)
            {
                b.HasStarted = true;
                b.CallStart();
            }
            else
            {
                _unstarted[kept++] = b;
            }
        }

        // Behaviours woken by a Start above sit after the ones walked; they move down over the gap.
        _unstarted.RemoveRange(kept, count - kept);
    }

    private void Compact()
    {
        if (_deadBehaviours == 0)
        {
            return;
        }

        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _unstarted.RemoveAll(static b => b.IsDestroyed);
        _deadBehaviours = 0;
    }
}
