using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// A police banner that gets out of the way: shown whole for a few seconds, then shrunk to its icon,
/// and whole again for a moment every little while as long as it stays up (the chase banner stays
/// shown while the police are in the chase band), and whenever a chase starts.
/// </summary>
internal sealed class ChaseBanner : Behaviour
{
    /// <summary>Seconds of game time the banner shows whole.</summary>
    public const float ShowSeconds = 4f;

    /// <summary>Seconds of game time from one showing to the next while the chase goes on.</summary>
    public const float RepeatSeconds = 15f;

    private const float ShrinkSeconds = 0.3f;

    private float _age;
    private bool _chaseWas;

    /// <summary>Seconds from one showing to the next while the banner stays up; infinity for once.</summary>
    public float Repeat { get; set; } = RepeatSeconds;

    /// <summary>A banner whose showing (a chase starting) brings this one back whole, or null.</summary>
    public GameObject? ComesBackWith { get; set; }

    public UiElement Panel { get; set; } = null!;

    public UiText Text { get; set; } = null!;

    /// <summary>The banner's whole size; shrunk it is as tall and as wide as that.</summary>
    public Vector2 WholeSize { get; set; }

    /// <summary>Width of the banner shrunk to its icon.</summary>
    public float IconWidth { get; set; } = 66f;

    /// <summary>Whether the banner is whole (or growing back) rather than its icon.</summary>
    public bool IsWhole => (_age % Repeat) < ShowSeconds;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _age = 0f;
        Apply();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // Game time: a pause holds the banner as it is.
        _age += Time.Delta;
        var chase = ComesBackWith is { ActiveInHierarchy: true };
        if (chase && !_chaseWas)
        {
            _age = 0f;
        }

        _chaseWas = chase;
        Apply();
    }

    private void Apply()
    {
        var t = _age % Repeat;
        // 1 whole, 0 icon: shrinks after the showing, grows back just before the next one.
        var k = t < ShowSeconds ? 1f
            : t < ShowSeconds + ShrinkSeconds ? 1f - ((t - ShowSeconds) / ShrinkSeconds)
            : t > Repeat - ShrinkSeconds ? (t - (Repeat - ShrinkSeconds)) / ShrinkSeconds
            : 0f;
        Panel.Size = new Vector2(IconWidth + ((WholeSize.X - IconWidth) * k), WholeSize.Y);
        var textShown = k > 0.95f;
        if (Text.Enabled != textShown)
        {
            Text.Enabled = textShown;
        }
    }
}
