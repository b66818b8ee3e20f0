using Rickshaw.Platform;

namespace Rickshaw.Game.Options;

/// <summary>A hint that names the keys while the keyboard is in use and the pad's buttons once the pad is, and follows the bindings.</summary>
public sealed class HintText : Behaviour
{
    private int _version = -1;
    private bool _pad;

    /// <summary>The text it keeps up to date.</summary>
    public UiText Text { get; set; } = null!;

    /// <summary>The hint's wording for the keyboard (false) or the pad (true).</summary>
    public Func<bool, string> Wording { get; set; } = _ => "";

    /// <summary>Makes <paramref name="text"/> follow the device in use and the bindings.</summary>
    public static HintText Follow(UiText text, Func<bool, string> wording)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hint = text.GameObject.AddComponent<HintText>();
        hint.Text = text;
        hint.Wording = wording;
        return hint;
    }

    /// <summary>The reset hint's wording.</summary>
    public static string Reset(bool pad) => Controls.Name(GameAction.Reset, pad) + " works below 1 m/s for a second, or when tipped";

    /// <summary>The phone's hint.</summary>
    public static string Phone(bool pad) => pad ? "D-pad to choose, A to press" : "Answer or decline";

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var pad = Controls.PadHints;
        if (pad == _pad && _version == Controls.Version)
        {
            return;
        }

        _pad = pad;
        _version = Controls.Version;
        Text.Text = Wording(pad);
    }
}
