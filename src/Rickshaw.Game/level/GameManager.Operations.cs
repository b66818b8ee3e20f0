/*
 * Binds method names to calls on a GameManager, so that code holding only a name, such as a
 * delayed Invoke or StartRoutine, can reach the method. Each entry pairs a nameof key with a
 * static lambda that captures nothing and receives the level it acts on. The entries come in three
 * shapes: plain calls, one routine that runs over time, and arrivals that carry an argument.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

// The names the level calls by: the buttons of the HUD and its panels, the cut scene's events, the
// passengers' arrivals (a level file names its passengers' boarding), and the delayed calls of the
// level's own code and of its file's steps.
public sealed partial class GameManager
{
    /// <summary>
    /// Keys come from nameof, as do the Invoke and StartRoutine calls in this class, so renaming a
    /// method in code keeps both ends matched; a name stored as text elsewhere would not follow.
    /// </summary>
    private static void RegisterOperations()
    {
        Operations.Register<GameManager>(nameof(StopPassenger1), static g => g.StopPassenger1());
        Operations.Register<GameManager>(nameof(StopPassenger2), static g => g.StopPassenger2());
        Operations.Register<GameManager>(nameof(StopPassenger3), static g => g.StopPassenger3());
        Operations.Register<GameManager>(nameof(StopPassenger4), static g => g.StopPassenger4());
        Operations.Register<GameManager>(nameof(StopPassenger5), static g => g.StopPassenger5());
        Operations.Register<GameManager>(nameof(StopPassenger6), static g => g.StopPassenger6());
        Operations.Register<GameManager>(nameof(StopPassenger7), static g => g.StopPassenger7());
        Operations.Register<GameManager>(nameof(StopPassenger8), static g => g.StopPassenger8());
        Operations.Register<GameManager>(nameof(WeddingCouple), static g => g.WeddingCouple());
        Operations.Register<GameManager>(nameof(Passenger9), static g => g.Passenger9());
        // Alert schedules this at 1.2 s and the banner's end at 2.5 s. Both recheck their
        // deadline: after alerts at 0 s and 1 s, the call at 2.5 s finds the banner due until 3.5
        // s and leaves it up.
        Operations.Register<GameManager>(nameof(DelayInSirenOff), static g => g.DelayInSirenOff());
        Operations.Register<GameManager>(nameof(DelayInAlertOff), static g => g.DelayInAlertOff());
        Operations.Register<GameManager>(nameof(DelayinPhoneOff), static g => g.DelayinPhoneOff());
        Operations.Register<GameManager>(nameof(Alert), static g => g.Alert());
        Operations.Register<GameManager>(nameof(DelayInSlide), static g => g.DelayInSlide());
        Operations.Register<GameManager>(nameof(DelayinStartLevel5), static g => g.DelayinStartLevel5());
        Operations.Register<GameManager>(nameof(_delayInWinPanel), static g => g._delayInWinPanel());
        Operations.Register<GameManager>(nameof(DelayInFreezeControllerinCompleteLevel), static g => g.DelayInFreezeControllerinCompleteLevel());
        // Update schedules this 10 s after a decline; it does nothing once the call has been
        // answered.
        Operations.Register<GameManager>(nameof(PhoneRingAgain), static g => g.PhoneRingAgain());
        Operations.Register<GameManager>(nameof(DelayOnCall), static g => g.DelayOnCall());
        Operations.Register<GameManager>(nameof(CutSceneStop), static g => g.CutSceneStop());
        Operations.Register<GameManager>(nameof(OpponentRickShawIsWin), static g => g.OpponentRickShawIsWin());
        Operations.Register<GameManager>(nameof(StartRace), static g => g.StartRace());
        Operations.Register<GameManager>(nameof(Pause), static g => g.Pause());
        Operations.Register<GameManager>(nameof(Resume), static g => g.Resume());
        Operations.Register<GameManager>(nameof(Restart), static g => g.Restart());
        Operations.Register<GameManager>(nameof(Home), static g => g.Home());
        Operations.Register<GameManager>(nameof(_NextLevel), static g => g._NextLevel());
        Operations.Register<GameManager>(nameof(WatchReplay), static g => g.WatchReplay());
        Operations.Register<GameManager>(nameof(PhonePicked), static g => g.PhonePicked());
        Operations.Register<GameManager>(nameof(PhoneNotPicked), static g => g.PhoneNotPicked());
        Operations.Register<GameManager>(nameof(SoundTurnOff), static g => g.SoundTurnOff());
        // Returns an IEnumerator, so it is registered as a routine: it waits out the one-second
        // grace, then checks again whether the race is still lost.
        Operations.RegisterRoutine<GameManager>(nameof(_delayOnLevelFailed), static g => g._delayOnLevelFailed());
        Operations.RegisterArrival<GameManager>(nameof(StopPassenger), static (g, o) => g.StopPassenger(o));
        Operations.RegisterArrival<GameManager>(nameof(BoardPassenger), static (g, o) => g.BoardPassenger(o));
        Operations.Register<GameManager>(nameof(CutScenePlay), static g => g.CutScenePlay());
        Operations.Register<GameManager>(nameof(LevelCompleted), static g => g.LevelCompleted());
        // Called by name, this leaves FailedBecause as it was and does not stop time; only the
        // first outcome counts.
        Operations.Register<GameManager>(nameof(LevelFailed), static g => g.LevelFailed());
    }
}
