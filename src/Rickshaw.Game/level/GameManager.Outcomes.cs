using System.Collections;
using Rickshaw.Game.Audio;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

// How a level ends or is interrupted: completion and the win panel, failure, pause and resume, and
// the three ways out. A level's outcome is decided once, and a level being left no longer decides
// anything: its pending work (the countdown, a win panel still due, the rival's win) must never stop
// time, because the loading bar only grows with game time.
#pragma warning disable CA1707, IDE1006

public sealed partial class GameManager
{
    private const float WinPanelDelay = 3f;
    private const float FreezeDelay = 0.2f;

    private bool _completionSent;

    // The rival's arrival is a photo finish: a player who crosses the line within this time still wins.
    private const float RivalWinGrace = 1f;

    /// <summary>The level is done: unlocks the next level now, freezes the rickshaw shortly after and shows the win panel later.</summary>
    public void LevelCompleted()
    {
        if (LevelIsOver)
        {
            return;
        }

        levelCompleted = true;

        // A pause pressed in the very frame of the completion: that frame's physics step ran on time
        // counted before the pause. A decided level can no longer be resumed, so the pause gives way
        // here, as Resume would, and the win panel comes as it would have.
        if (PausePanel.ActiveSelf)
        {
            PausePanel.SetActive(false);
            Time.Scale = 1f;
        }

        RecordBestTime();
        PauseButton.SetActive(false);
        TimerBG.SetActive(false);
        Phone.SetActive(false);
        MuteEngine();

        // A replayed lower level unlocks nothing, and neither does a level a player added.
        var current = PersistentStore.GetInt("CurrentLevel");
        var unlocked = PersistentStore.GetInt("LevelsUnlocked");
        if (current >= unlocked && Level?.AddedFrom is null)
        {
            PersistentStore.SetInt("LevelsUnlocked", unlocked + 1);
        }

        Invoke(nameof(_delayInWinPanel), WinPanelDelay);
        SelectedVehicle.inputEnabled = false;
        Timer_txt.Enabled = false;
        Invoke(nameof(DelayInFreezeControllerinCompleteLevel), FreezeDelay);
    }

    /// <summary>Shows the win panel and stops the game.</summary>
    public void _delayInWinPanel()
    {
        if (leavingLevel)
        {
            return;
        }

        AdService.ShowInterstitial();
        WinPanel.SetActive(true);
        Time.Scale = 0f;
        SendCompletionOnce();
    }

    /// <summary>Holds the rickshaw still after a completion, except in the race, where it rolls on past the line.</summary>
    public void DelayInFreezeControllerinCompleteLevel()
    {
        if (!Features.Race)
        {
            SelectedRickshaw.GetComponent<PhysicsBody>()!.FreezeAll = true;
        }
    }

    /// <summary>Shows the failure panel once; callers stop time or hide the pause button as their failure needs.</summary>
    public void LevelFailed()
    {
        if (LevelIsOver)
        {
            return;
        }

        levelFailed = true;

        // A pause pressed in the very frame of the failure: the failure panel is the one shown.
        PausePanel.SetActive(false);
        FailedLevel.SetActive(true);
        AdService.ShowInterstitial();
        SendEvent("Level " + (levelIndex + 1) + " Failed");
    }

    /// <summary>Stops the game under the pause panel.</summary>
    public void Pause()
    {
        // A decided level is over: pausing it (or resuming it later) would set time running under
        // the win or failure panel.
        if (OutcomeDecided)
        {
            return;
        }

        MuteEngine();
        TimerBG.SetActive(false);
        PausePanel.SetActive(true);
        Time.Scale = 0f;
        PauseButton.SetActive(false);
        AdService.ShowInterstitial();
        SendEvent("Game Level " + (levelIndex + 1) + " Paused");
    }

    /// <summary>Leaves the pause panel and sets the game running.</summary>
    public void Resume()
    {
        if (OutcomeDecided)
        {
            return;
        }

        SoundManager.ClickSound(this);
        RestoreEngine();
        PauseButton.SetActive(true);
        PausePanel.SetActive(false);
        Time.Scale = 1f;

        // The clock's panel comes back only over a clock: the race has none, and before the call is
        // answered there is none yet (it would show its star beside an empty readout).
        TimerBG.SetActive(Timer_txt.Enabled);
    }

    /// <summary>Back to the main menu.</summary>
    public void Home()
    {
        if (leavingLevel || _loading.IsLoading)
        {
            return;
        }

        SendCompletionOnce();
        SoundManager.ClickSound(this);
        Time.Scale = 1f;
        leavingLevel = true;
        _loading.Scene("MainMenu");
    }

    /// <summary>Plays the same level again.</summary>
    public void Restart()
    {
        if (leavingLevel || _loading.IsLoading)
        {
            return;
        }

        SendCompletionOnce();
        SoundManager.ClickSound(this);
        Time.Scale = 1f;
        leavingLevel = true;
        _loading.Scene("Gameplay");
        PausePanel.SetActive(false);
    }

    /// <summary>Goes on to the next level.</summary>
    public void _NextLevel()
    {
        // Only the first request counts: a second one must not move the stored level on again.
        if (leavingLevel || _loading.IsLoading)
        {
            return;
        }

        SendCompletionOnce();
        PersistentStore.SetInt("CurrentLevel", PersistentStore.GetInt("CurrentLevel") + 1);
        Time.Scale = 1f;
        leavingLevel = true;
        _loading.Scene("Gameplay");
    }

    /// <summary>The rival reached the finish: unless the player is already there, the race is lost after a short grace.</summary>
    public void OpponentRickShawIsWin()
    {
        if (!OurPlayerNotReachFinishLine)
        {
            StartRoutine(nameof(_delayOnLevelFailed));
        }
    }

    /// <summary>Ends the click sound.</summary>
    public void SoundTurnOff() => SoundManager.ClickAudioOff();

    /// <summary>The race is lost unless the player crosses the line during the grace.</summary>
    public IEnumerator _delayOnLevelFailed()
    {
        yield return Wait.Seconds(RivalWinGrace);
        if (OurPlayerNotReachFinishLine || LevelIsOver)
        {
            yield break;
        }

        MuteEngine();
        FailedBecause = LevelFailure.Race;
        LevelFailed();
        PauseButton.SetActive(false);
        Time.Scale = 0f;
    }

    // A completed level is counted once: when its win panel shows, or when the player leaves before it does.
    private void SendCompletionOnce()
    {
        if (!levelCompleted || _completionSent)
        {
            return;
        }

        _completionSent = true;
        SendEvent("Level " + (levelIndex + 1) + " Completed");
    }

    private void LeaveGaveUp()
    {
        // The loader hands the screen back when the next scene cannot be loaded; the level is then
        // still being played and must be able to end or be left again.
        if (leavingLevel && !_loading.IsLoading)
        {
            leavingLevel = false;
        }
    }

    private void MuteEngine() => SetEngineVolume(0f);

    private void RestoreEngine() => SetEngineVolume(VehicleController.DefaultEngineVolume);

    private void SetEngineVolume(float volume)
    {
        var vehicle = SelectedVehicle;
        vehicle.engineIdleVolume = volume;
        vehicle.engineMinVolume = volume;
        vehicle.engineMaxVolume = volume;
    }
}
