namespace Rickshaw.Platform;

/// <summary>An on-screen marker for its object: drawn over it in view, an arrow at the screen's edge with the distance when not.</summary>
public sealed partial class NavigationMarker : Behaviour
{
}
