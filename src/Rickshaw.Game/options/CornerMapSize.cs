using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Options;

/// <summary>Sizes the HUD's corner map as the options say, or hides it.</summary>
public sealed class CornerMapSize : Behaviour
{
    private int _version = -1;

    /// <summary>The corner map.</summary>
    public UiElement View { get; set; } = null!;

    /// <summary>Where its bottom-left corner sits.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Its side at the medium size.</summary>
    public float MediumSide { get; set; } = 220f;

    /// <summary>The side a size draws at (0: not drawn).</summary>
    public float SideOf(MinimapSize size) => size switch
    {
        MinimapSize.Off => 0f,
        MinimapSize.Small => MathF.Round(MediumSide * 0.75f),
        MinimapSize.Large => MathF.Round(MediumSide * 1.3f),
        _ => MediumSide,
    };

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (_version == OptionsFile.Version)
        {
            return;
        }

        _version = OptionsFile.Version;
        var side = SideOf(OptionsFile.Current.Minimap);
        View.Enabled = side > 0f;
        if (side > 0f)
        {
            View.Place(new Vector2(0, 1), Offset, new Vector2(side, side));
        }
    }
}
