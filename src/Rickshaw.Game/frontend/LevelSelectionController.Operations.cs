/*
 * Ties method names, as strings, to calls on a given selection screen, so that a click can be
 * dispatched by name to the instance it concerns.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game.Frontend;

// The names the selection screen calls by: its buttons and the click's delayed call.
public sealed partial class LevelSelectionController
{
    /// <summary>
    /// The static constructor runs this once, before the first screen is created.
    /// </summary>
    private static void RegisterOperations()
    {
        // The key is the method's own name, so renaming the method changes the key too, and any
        // text spelling the old name stops matching.
        Operations.Register<LevelSelectionController>(nameof(NextRickShaw), static l => l.NextRickShaw());
        Operations.Register<LevelSelectionController>(nameof(PrevRickShaw), static l => l.PrevRickShaw());
        Operations.Register<LevelSelectionController>(nameof(NextButton), static l => l.NextButton());
        Operations.Register<LevelSelectionController>(nameof(back_to_RickShawSelection), static l => l.back_to_RickShawSelection());
        Operations.Register<LevelSelectionController>(nameof(_BackToMenu), static l => l._BackToMenu());
        Operations.Register<LevelSelectionController>(nameof(SoundTurnOff), static l => l.SoundTurnOff());
    }
}
