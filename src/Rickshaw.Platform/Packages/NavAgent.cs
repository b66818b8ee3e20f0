namespace Rickshaw.Platform;

/// <summary>Drives its object to a destination over the road graph.</summary>
public sealed partial class NavAgent : Behaviour
{
}
