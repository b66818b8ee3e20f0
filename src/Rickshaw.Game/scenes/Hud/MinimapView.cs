using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// An area of the screen where the desktop draws the map from <see cref="Minimap"/>: the corner map
/// of the driving view (round the rickshaw, heading-up unless the player chose north-up) or the
/// whole city, north-up, in the pause panel.
/// </summary>
public sealed class MinimapView : UiElement
{
    /// <summary>The map's state this view shows.</summary>
    public Minimap Map { get; set; } = null!;

    /// <summary>The whole city, north-up, instead of the neighbourhood round the rickshaw.</summary>
    public bool WholeCity { get; set; }

    /// <summary>Metres from the rickshaw to the corner map's edge (its half width).</summary>
    public float Reach { get; set; } = 130f;

    /// <summary>Whether this view turns with the rickshaw.</summary>
    public bool HeadingUp => !WholeCity && !Map.NorthUp;
}
