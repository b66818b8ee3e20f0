using System.Numerics;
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

    /// <summary>Metres from the rickshaw to the corner map's edge (its half width), standing.</summary>
    public float Reach { get; set; } = 130f;

    /// <summary>Share of what the map sees that lies ahead of the rickshaw rather than round it.</summary>
    public const float LookAhead = 0.3f;

    /// <summary>Metres from the view's centre to its edge now: further as the rickshaw goes faster.</summary>
    public float SeenReach => Reach * Map.Zoom;

    /// <summary>The ground point at the corner map's centre (X, Z): ahead of the rickshaw, so more of the road to come shows.</summary>
    public Vector2 Focus => new Vector2(Map.Player.X, Map.Player.Z) + (Map.Heading * (SeenReach * LookAhead));

    /// <summary>Whether this view turns with the rickshaw.</summary>
    public bool HeadingUp => !WholeCity && !Map.NorthUp;
}
