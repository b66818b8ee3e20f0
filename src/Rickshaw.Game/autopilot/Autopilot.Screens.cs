using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Autopilot;

// The screens between levels: the main menu, the selection screen (rickshaw, then level), and the
// way out of a level once its outcome is known.
public sealed partial class Autopilot
{

    private static readonly string[] RickshawModels = ["RickShaw0", "RickShaw1"];

    private readonly GameObject?[] _shownRickshaws = new GameObject?[2];

    private void OnSceneChanged()
    {
        ResetLevelScene();
        for (var i = 0; i < _shownRickshaws.Length; i++)
        {
            _shownRickshaws[i] = _scene?.Name == "LevelSelection" ? _scene.Find(RickshawModels[i]) : null;
        }
    }

    private void OnMainMenu()
    {
        RouteDriver.Release(_keys);
        if (_phase == Phase.Finishing)
        {
            Doing = "done";
            _phase = Phase.Done;
            return;
        }

        if (_phase == Phase.Playing)
        {
            // The level was left by some other way than its panels: it has no outcome to read.
            Decide(LevelRun.Stuck);
        }

        _phase = Phase.Choosing;
        if (NextRun is null)
        {
            Finish();
            return;
        }

        Situation("on the main menu", Watch.Wait);
        _hand.Click("PlayButton");
    }

    private void OnSelection()
    {
        RouteDriver.Release(_keys);
        if (_phase == Phase.Playing)
        {
            Situation("loading the level", Watch.Wait);
            return;
        }

        if (NextRun is not { } run)
        {
            // Nothing left to choose (the last levels asked for were locked): back to the menu.
            _phase = Phase.Finishing;
            Situation("going back to the menu", Watch.Wait);
            _hand.Click("MenuButton");
            return;
        }

        if (_hand.IsShown("NextRickShaw", out _) || _hand.IsShown("PrevRickShaw", out _))
        {
            Situation("choosing the rickshaw", Watch.Wait);
            var shown = ShownRickshaw();
            if (shown == Plan.Rickshaw)
            {
                _hand.Click("NextButton");
            }
            else if (shown >= 0)
            {
                _hand.Click(shown < Plan.Rickshaw ? "NextRickShaw" : "PrevRickShaw");
            }

            return;
        }

        // The game's own levels are numbered on their buttons; the added ones follow them.
        var shipped = AutopilotPlan.LevelCount;
        var button = run.Level < shipped
            ? "Level" + (run.Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "Added" + (run.Level - shipped + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_hand.IsShown(button, out var unlocked))
        {
            Situation("choosing the level", Watch.Wait);
            if (!unlocked)
            {
                Skip(run, "locked");
            }
            else if (_hand.Click(button))
            {
                StartLevel(run);
            }

            return;
        }

        Situation("waiting for the selection screen", Watch.Wait);
    }

    // The rickshaw on the turntable, as the player sees it; -1 when neither shows.
    private int ShownRickshaw()
    {
        for (var i = 0; i < _shownRickshaws.Length; i++)
        {
            if (_shownRickshaws[i] is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                return i;
            }
        }

        return -1;
    }

    private void OnGameplay()
    {
        if (_phase == Phase.Playing && _current is not null)
        {
            PlayLevel();
            return;
        }

        LeaveLevel();
    }

    // The outcome is known (or the level was given up): out through the panel on screen, to the
    // next level when it is the one after and the plan says so, else home.
    private void LeaveLevel()
    {
        RouteDriver.Release(_keys);
        Situation("leaving the level", Watch.Wait);
        if (GameManager.Instance is not { } gm || _hand.Busy)
        {
            return;
        }

        var next = NextRun;
        if (gm.WinPanel.ActiveInHierarchy)
        {
            if (_phase == Phase.Leaving && next is not null && Plan.UseNextLevelButton && _current is not null
                && next.Level == _current.Level + 1 && _hand.Click("NextButton"))
            {
                StartLevel(next);
                return;
            }

            GoHome("WinHomeButton", next);
            return;
        }

        if (gm.FailedLevel.ActiveInHierarchy)
        {
            GoHome("FailedHomeButton", next);
            return;
        }

        if (gm.PausePanel.ActiveInHierarchy)
        {
            GoHome("HomeButton", next);
            return;
        }

        // Given up mid-level: pause, then home from the pause panel.
        if (_phase == Phase.Leaving)
        {
            _hand.Click("PauseButton");
        }
    }

    private void GoHome(string button, LevelRun? next)
    {
        if (_phase != Phase.Leaving || !_hand.Click(button))
        {
            return;
        }

        if (next is null)
        {
            Finish();
        }
        else
        {
            _phase = Phase.Choosing;
        }
    }
}
