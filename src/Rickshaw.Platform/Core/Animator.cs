namespace Rickshaw.Platform;

/// <summary>An animation controller with boolean parameters; what each state looks like is supplied by the content as <see cref="Look"/>.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _since = new(StringComparer.Ordinal);

    /// <summary>Applies the look of the current parameters every frame while enabled (seconds since enabled, the animator).</summary>
    public Action<Animator>? Look { get; set; }

    /// <summary>Scaled seconds since the animator was last enabled.</summary>
    public float Age { get; private set; }

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value)
    {
        if (GetBool(name) != value)
        {
            _since[name] = Time.Now;
        }

        _bools[name] = value;
    }

    /// <summary>Reads a boolean parameter; one never set reads false.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Scaled seconds since the parameter last changed, or since the animator was enabled if it never did.</summary>
    public float SecondsSinceChange(string name) =>
        _since.TryGetValue(name, out var t) ? (float)(Time.Now - t) : Age;

    /// <summary>Every parameter set so far and its value.</summary>
    public IReadOnlyDictionary<string, bool> Parameters => _bools;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        // Shown again (or re-enabled): the controller starts afresh, every parameter false.
        _bools.Clear();
        _since.Clear();
        Age = 0f;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        Age += Time.Delta;
        Look?.Invoke(this);
    }
}
