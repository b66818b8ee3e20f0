/*
 * Registers menu methods under their own names, each paired with a delegate that calls it on a
 * given MenuUi, so that a button or a delayed Invoke can refer to it by text.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game.Frontend;

// The names the main menu calls by: its buttons and its delayed calls.
public sealed partial class MenuUi
{
    /// <summary>
    /// Runs once, before the first MenuUi is created, so the names are registered before Start
    /// queues OnBanner.
    /// </summary>
    static MenuUi() => RegisterOperations();

    private static void RegisterOperations()
    {
        // The static lambda captures no menu; the instance to act on arrives as m.
        Operations.Register<MenuUi>(nameof(OnBanner), static m => m.OnBanner());
        Operations.Register<MenuUi>(nameof(Setting), static m => m.Setting());
        Operations.Register<MenuUi>(nameof(BackToMainMenuFromSetting), static m => m.BackToMainMenuFromSetting());
        Operations.Register<MenuUi>(nameof(DelayInGettingBackfromSetting), static m => m.DelayInGettingBackfromSetting());
        Operations.Register<MenuUi>(nameof(ExitGameconfirmation), static m => m.ExitGameconfirmation());
        Operations.Register<MenuUi>(nameof(ExitGameYes), static m => m.ExitGameYes());
        Operations.Register<MenuUi>(nameof(ExitGameNo), static m => m.ExitGameNo());
        // ExitGameNo passes this name to Invoke, hiding the panel 0.31 seconds later.
        Operations.Register<MenuUi>(nameof(DelayInGettingBackfromExit), static m => m.DelayInGettingBackfromExit());
        Operations.Register<MenuUi>(nameof(PlayGame), static m => m.PlayGame());
        Operations.Register<MenuUi>(nameof(SoundTurnOff), static m => m.SoundTurnOff());
        Operations.Register<MenuUi>(nameof(RateUs), static m => m.RateUs());
        Operations.Register<MenuUi>(nameof(Privacy), static m => m.Privacy());
        Operations.Register<MenuUi>(nameof(MoreGames), static m => m.MoreGames());
    }
}
