using Rickshaw.Platform;

namespace Rickshaw.Game.Frontend;

#pragma warning disable CA1051, CA2211, IDE1006

/// <summary>The level and rickshaw selection screen.</summary>
public sealed partial class LevelSelectionController : Behaviour
{
    /// <summary>The selected rickshaw, 0 or 1; kept across scene loads.</summary>
    public static int RickShawNumber;
}
