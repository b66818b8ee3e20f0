using Rickshaw.Game.Audio;
using Rickshaw.Game.Theatre;

namespace Rickshaw.Game.Level;

// The win and failure panels' "Watch replay": the run just played, played again in the theatre;
// the panel is there as it was when the theatre closes.
public sealed partial class GameManager
{
    /// <summary>Asks the shell to play the run just played in the replay theatre.</summary>
    public void WatchReplay()
    {
        if (leavingLevel || !OutcomeDecided)
        {
            return;
        }

        SoundManager.ClickSound(this);
        ReplayRequest.Ask();
    }
}
