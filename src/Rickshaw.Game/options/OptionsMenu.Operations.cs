/*
 * Registers the methods under their own names when OptionsMenu is first used, so that
 * OptionsScreen can give a button the menu and a name, not a delegate.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game.Options;

// The names the options screen's buttons call by.
public sealed partial class OptionsMenu
{
    static OptionsMenu()
    {
        Operations.Register<OptionsMenu>(nameof(Close), static m => m.Close());
        Operations.Register<OptionsMenu>(nameof(CancelCapture), static m => m.CancelCapture());
        Operations.Register<OptionsMenu>(nameof(StartPadSetup), static m => m.StartPadSetup());
        Operations.Register<OptionsMenu>(nameof(SkipPadStep), static m => m.SkipPadStep());
    }
}
