using System.Collections;

namespace Rickshaw.Platform;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    /// <summary>The attached object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>True once the component's object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between the first activation and destruction.</summary>
    public bool IsAwake { get; private set; }

    /// <summary>The component's object is alive and shown.</summary>
    public bool IsActive => !IsDestroyed && _gameObject is not null && _gameObject.ActiveInHierarchy;

    /// <summary>The first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal bool IsAttached => _gameObject is not null;

    internal void Bind(GameObject gameObject) => _gameObject = gameObject;

    internal void MarkAwake() => IsAwake = true;

    /// <summary>Runs once, when the component is first active in a live scene.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs when the component (or its object) becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs when the component (or its object) stops being active and enabled.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component's object is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    internal virtual bool EnabledSelf => true;

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void Deactivated()
    {
        if (IsAwake && EnabledSelf && !IsDestroyed)
        {
            OnDisable();
        }
    }

    internal void Destroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsAwake)
        {
            OnDestroy();
        }

        IsDestroyed = true;
        Engine.Current.Forget(this);
    }
}

/// <summary>A component with an enabled flag and the frame, physics-step and zone callbacks.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour's callbacks run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsAwake || !GameObject.ActiveInHierarchy || IsDestroyed)
            {
                if (value && !IsAwake && GameObject.Scene.IsLive && GameObject.ActiveInHierarchy)
                {
                    Engine.Current.Activate(this);
                }

                return;
            }

            if (value)
            {
                OnEnable();
            }
            else
            {
                OnDisable();
            }
        }
    }

    /// <summary>Alive, shown and enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && IsActive;

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool HasStarted { get; internal set; }

    internal override bool EnabledSelf => _enabled;

    // The engine, the UI and the physics world call the callbacks through these, at their fixed points.
    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallZoneEnter(Collider zone) => OnZoneEnter(zone);

    internal void CallZoneStay(Collider zone) => OnZoneStay(zone);

    internal void CallZoneExit(Collider zone) => OnZoneExit(zone);

    internal void CallPointerDrag() => OnPointerDrag();

    /// <summary>Runs once, before the behaviour's first physics step or frame.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs every frame, also while time is stopped.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs after every behaviour's <see cref="Update"/> (cameras follow here).</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Runs every physics step of 0.02 s of scaled time.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>A collider of this object's body started to overlap a zone.</summary>
    protected virtual void OnZoneEnter(Collider zone)
    {
    }

    /// <summary>A collider of this object's body overlaps a zone after a physics step.</summary>
    protected virtual void OnZoneStay(Collider zone)
    {
    }

    /// <summary>A collider of this object's body stopped overlapping a zone.</summary>
    protected virtual void OnZoneExit(Collider zone)
    {
    }

    /// <summary>The pointer is dragging on this object's collider (called each frame of the drag).</summary>
    protected virtual void OnPointerDrag()
    {
    }

    /// <summary>Schedules the parameterless operation <paramref name="method"/> of this behaviour after a delay in scaled seconds. An unknown name runs nothing.</summary>
    public void Invoke(string method, float seconds) => Engine.Current.Scheduler.Invoke(this, method, seconds);

    /// <summary>Starts a timed routine owned by this behaviour; its first step runs inside this call.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Engine.Current.Scheduler.Start(this, routine);

    /// <summary>Starts the routine returned by this behaviour's parameterless operation <paramref name="method"/>; an unknown name starts nothing.</summary>
    public Routine? StartRoutine(string method) => Engine.Current.Scheduler.Start(this, method);
}
