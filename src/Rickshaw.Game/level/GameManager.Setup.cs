using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

// Set-up when the gameplay scene is created, and the checks made every frame (which go on while
// time is stopped, so the time-out notice and the fuel check act under a stopped game).
#pragma warning disable CA1707, IDE1006

public sealed partial class GameManager
{
    private const float PhoneRingAgainDelay = 10f;

    /// <summary>The level is over for its pending work: decided, or being left.</summary>
    internal bool LevelIsOver => OutcomeDecided || leavingLevel;

    /// <inheritdoc/>
    protected override void Awake()
    {
        foreach (var passenger in Passenger)
        {
            passenger.SetActive(false);
        }

        foreach (var rickshaw in RickShaws)
        {
            rickshaw.SetActive(false);
        }

        Time.Scale = 1f;
        levelIndex = StoredLevelIndex();
        SelectedRickshaw.SetActive(true);
        if (LevelSelectionController.RickShawNumber == 1)
        {
            // The second rickshaw is built differently: the walk-up waypoints and the passenger
            // seat move onto the places its model gives them, and ride along from then on.
            WayPointManager.Transform.PlaceAt(WayPointHolder.Transform);
            WayPointManager.Transform.SetParent(WayPointHolder.Transform, keepWorld: true);
            PassengerSitting.Transform.PlaceAt(PassengerSittingHolder.Transform);
            PassengerSitting.Transform.SetParent(PassengerSittingHolder.Transform, keepWorld: true);
        }

        SelectedVehicle.inputEnabled = false;
        SitOnlyOne = true;
        Phone.SetActive(true);
        TimerBG.SetActive(false);
        Timer_txt.Enabled = false;
        fuelPanel[0].SetActive(false);
        FailedLevel.SetActive(false);
        PauseButton.SetActive(true);
        PhoneButtonChecker = false;

        CameraForCutSceneDisplay.Transform.PlaceAt(CameraParentPosition[levelIndex].Transform);
        CameraForCutSceneDisplay.Transform.SetParent(SelectedRickshaw.Transform, keepWorld: true);
        _cutSceneCameraPlace = (CameraForCutSceneDisplay.Transform.LocalPosition, CameraForCutSceneDisplay.Transform.LocalRotation);
        RickShawDriver.Transform.PlaceAt(DriverOnStartPosiition.Transform);
        RickShawDriver.Transform.SetParent(SelectedRickshaw.Transform, keepWorld: true);
        Debug.Log(levelIndex + " LevelIndex ");

        if (Features.StartOnCutScene)
        {
            CameraForCutSceneDisplay.SetActive(true);
            RccCanvas.SetActive(false);
            Rcc_Camera.SetActive(false);
        }

        LadyPosition = true;
        SecondLadyWalk = false;
        CutScene.Play();
        SendEvent("Level " + (levelIndex + 1) + " Loaded");
        CachePhoneParts();
        _phoneRinging = true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!PhoneButtonChecker && delaInActivePhone)
        {
            Invoke(nameof(PhoneRingAgain), PhoneRingAgainDelay);
            delaInActivePhone = false;
        }

        // Only an exactly empty tank counts: the vehicle clamps its fuel at 0, so a nearly empty
        // tank still drives.
        if (Features.EmptyTankFails && SelectedVehicle.fuel == 0f && !avoidCollisions && !LevelIsOver)
        {
            PauseButton.SetActive(false);
            FailedBecause = LevelFailure.Fuel;
            LevelFailed();
            avoidCollisions = true;
        }

        if (TimeIsOut)
        {
            Debug.Log("TimeIsOut" + TimeIsOut);
            canvas2.SetActive(false);
            RccCanvas.SetActive(true);
            TimeIsOut = false;
        }

        UpdatePhoneButtons();
        LeaveGaveUp();
    }

    /// <summary>Sends a usage-statistics event and logs the service's answer.</summary>
    private static void SendEvent(string name)
    {
        var result = AnalyticsService.CustomEvent(name);
        Debug.Log("Analytic message status = " + result.Name);
    }

    private int StoredLevelIndex()
    {
        // The store is a file the player can reach: a value that is no level would break every
        // per-level table, so play the nearest level and leave the stored value as it is.
        var stored = PersistentStore.GetInt("CurrentLevel");
        var count = Levels.Length;
        if (stored >= 0 && stored < count)
        {
            return stored;
        }

        var index = Math.Clamp(stored, 0, count - 1);
        Debug.Log("CurrentLevel " + stored + " is not a level (0 to " + (count - 1) + "); playing level index " + index);
        return index;
    }
}
