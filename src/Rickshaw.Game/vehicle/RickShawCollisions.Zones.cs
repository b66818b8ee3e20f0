using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

// The destination zone, its fill bar and the mission script of every level. Each level's block is a
// method of its own; inside a block the steps keep their order, because several of them touch the
// same state (the cut-scene view turns input on and shows canvas2, a later step may undo that).
// This file is longer than most: the ten level blocks belong together and read best side by side.
#pragma warning disable CA1707, IDE1006

public sealed partial class RickShawCollisions
{
    private const string DestinationTag = "DestinationPoint";
    private const string GroundTag = "Ground";
    private const string FuelAreaTag = "fuelArea";

    // 201 steps of 0.005 in single precision land on exactly 1 (the 200th still lies just below it).
    private const float FillPerStep = 0.005f;

    private const float GettingOutDelay = 1.5f;
    private const float HideFirstPassengerDelay = 4.2f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        // The flag outlives the scene and every drop-off clears it: this brings the bar back for the
        // next level and for a restart.
        GameManager.showFillBar = true;
    }

    /// <inheritdoc/>
    protected override void OnZoneEnter(Collider zone)
    {
        if (GameManager.Instance is not { } gm)
        {
            return;
        }

        // A level is decided once: out of bounds after a completion or a failure changes nothing, and
        // in a level being left it must not stop the time that the load runs on.
        if (zone.Tag == GroundTag && !gm.LevelIsOver)
        {
            gm.FailedBecause = LevelFailure.River;
            gm.LevelFailed();
            gm.Failed_Level_Limit_Cross.SetActive(false);
            gm.PauseButton.SetActive(false);
            Time.Scale = 0f;
        }

        if (zone.Tag == DestinationTag)
        {
            Debug.Log("show bar");
            if (GameManager.showFillBar)
            {
                gm.Fillbars.SetActive(true);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnZoneExit(Collider zone)
    {
        if (GameManager.Instance is not { } gm)
        {
            return;
        }

        if (zone.Tag == DestinationTag)
        {
            Debug.Log("hide bar");
            gm.Fillbars.SetActive(false);
            BarImage(gm).Fill = 0f;
        }

        if (gm.levelIndex == 6 && zone.Tag == FuelAreaTag)
        {
            gm.Fillbars.SetActive(false);
            BarImage(gm).Fill = 0f;
        }
    }

    /// <inheritdoc/>
    protected override void OnZoneStay(Collider zone)
    {
        if (zone.Tag != DestinationTag || GameManager.Instance is not { } gm)
        {
            return;
        }

        // The bar fills whether or not it is shown; a full bar is reported every step it stays full.
        var bar = BarImage(gm);
        var fill = bar.Fill;
        if (fill != 1f)
        {
            bar.Fill = fill + FillPerStep;
        }
        else
        {
            Debug.Log("Fill bar full");
            fillBarFilled = true;
        }

        // Each test reads the level afresh; only the current level's block can match.
        if (gm.levelIndex == 0)
        {
            Level0(gm);
        }

        if (gm.levelIndex == 1)
        {
            Level1(gm);
        }

        if (gm.levelIndex == 2)
        {
            Level2(gm);
        }

        if (gm.levelIndex == 3)
        {
            Level3(gm);
        }

        if (gm.levelIndex == 4)
        {
            Level4(gm);
        }

        if (gm.levelIndex == 5)
        {
            Level5(gm);
        }

        if (gm.levelIndex == 6)
        {
            Level6(gm);
        }

        if (gm.levelIndex == 7)
        {
            Level7(gm);
        }

        if (gm.levelIndex == 8)
        {
            Level8(gm);
        }

        if (gm.levelIndex == 9)
        {
            Level9(gm);
        }
    }

    // A police chase level: from the drop-off on, the chase no longer warns or captures.
    private void Level0(GameManager gm)
    {
        if (gm.levelStage == 0 && Acts(gm) && PlayOneTime)
        {
            Reach();
            Walk(gm, 0);
            gm.CutScenePlay();
            MarkerTo(gm, 1);
            Marker(gm.pickupPoint, true);
            gm.levelStage++;
            PlayOneTime = false;
            Marker(gm.Passenger[0], false);
        }
        else if (gm.levelStage == 1 && Acts(gm) && PlayOneTime2)
        {
            PassengerIsDroped = true;
            Finish(gm);
            Invoke(nameof(DropPass_1), GettingOutDelay);
            gm.LevelCompleted();
            PlayOneTime2 = false;
            CloseBar(gm);
        }
    }

    private void Level1(GameManager gm)
    {
        if (gm.levelStage == 0 && Acts(gm) && PlayOneTime)
        {
            Reach();
            Walk(gm, 1);
            gm.CutScenePlay();
            MarkerTo(gm, 3);
            gm.levelStage++;
            PlayOneTime = false;
            Marker(gm.Passenger[1], false);
            Marker(gm.pickupPoint, true);
        }
        else if (gm.levelStage == 1 && Acts(gm) && PlayOneTime2)
        {
            PassengerIsDroped = true;
            Finish(gm);
            Invoke(nameof(DropPass_2), GettingOutDelay);
            gm.LevelCompleted();

            // Seen three seconds later, when the win panel itself comes up.
            gm.WinPanel.Transform.GetChild(1).GameObject.SetActive(true);
            PlayOneTime2 = false;
            CloseBar(gm);
        }
    }

    private void Level2(GameManager gm)
    {
        if (gm.levelStage == 0 && Acts(gm) && PlayOneTime)
        {
            Reach();
            Walk(gm, 2);
            gm.CutScenePlay();
            MarkerTo(gm, 5);
            gm.levelStage++;
            PlayOneTime = false;
            Marker(gm.Passenger[2], false);
            Marker(gm.pickupPoint, true);
        }
        else if (gm.levelStage == 1 && Acts(gm) && PlayOneTime2)
        {
            Finish(gm);
            Invoke(nameof(DropPass_3), GettingOutDelay);
            gm.LevelCompleted();
            PlayOneTime2 = false;
            CloseBar(gm);
        }
    }

    private void Level3(GameManager gm)
    {
        if (gm.levelStage == 0 && Acts(gm) && PlayOneTime)
        {
            Reach();
            gm.SubObjectiveArea.SetActive(true);
            Walk(gm, 3);
            gm.CutScenePlay();
            MarkerTo(gm, 7);
            gm.levelStage++;
            Marker(gm.Passenger[3], false);
            Marker(gm.pickupPoint, true);
            PlayOneTime = false;
        }
        else if (gm.levelStage == 1 && Acts(gm) && PlayOneTime3)
        {
            Finish(gm);
            Invoke(nameof(DropPass_4), GettingOutDelay);
            gm.LevelCompleted();
            PlayOneTime3 = false;
            CloseBar(gm);
        }
    }

    // The fuel level logs where it stands at every step in the zone.
    private void Level4(GameManager gm)
    {
        Debug.Log("levelIndex" + gm.levelIndex);
        Debug.Log("levelStage" + gm.levelStage);
        if (gm.levelStage == 0)
        {
            Debug.Log("levelStage" + gm.levelStage);
            if (Acts(gm) && PlayOneTime)
            {
                Reach();
                gm.SubObjectiveArea.SetActive(true);
                Walk(gm, 4);
                gm.CutScenePlay();
                MarkerTo(gm, 10);
                gm.levelStage++;
                Marker(gm.pickupPoint, true);
                Marker(gm.Passenger[4], false);
                PlayOneTime = false;
            }
        }
        else if (gm.levelStage == 1 && Acts(gm) && PlayOneTime4)
        {
            gm.WinSound.SetActive(true);
            Invoke(nameof(DropPass_5), GettingOutDelay);
            Objective(gm, 1);
            Debug.Log("reached finish point");
            gm.LevelCompleted();
            PlayOneTime4 = false;
            CloseBar(gm);
        }
    }

    private void Level5(GameManager gm)
    {
        if (gm.levelStage == 0 && Acts(gm) && PlayOneTime)
        {
            Reach();
            gm.SubObjectiveArea.SetActive(true);
            Walk(gm, 5);
            gm.CutScenePlay();
            MarkerTo(gm, 12);
            gm.levelStage++;
            Marker(gm.pickupPoint, true);
            Marker(gm.Passenger[5], false);
            PlayOneTime = false;
        }
        else if (gm.levelStage == 1 && Acts(gm) && PlayOneTime4)
        {
            Finish(gm);
            Invoke(nameof(DropPass_6), GettingOutDelay);
            gm.LevelCompleted();
            PlayOneTime4 = false;
            CloseBar(gm);
        }
    }

    // The race: the finish line wins at once, no bar to wait out, and the stage never moves.
    private void Level6(GameManager gm)
    {
        if (PlayOneTime && !gm.LevelIsOver)
        {
            gm.Fillbars.SetActive(false);
            Finish(gm);
            gm.LevelCompleted();
            PlayOneTime = false;
            gm.OurPlayerNotReachFinishLine = true;
        }
    }

    // Two legs: the first passenger gets out while the phone rings with the second call.
    private void Level7(GameManager gm)
    {
        switch (gm.levelStage)
        {
            case 0:
                Debug.Log("levelStage" + gm.levelStage);
                if (Acts(gm) && PlayOneTime)
                {
                    Reach();
                    Walk(gm, 6);
                    gm.CutScenePlay();
                    MarkerTo(gm, 15);
                    gm.levelStage++;
                    Marker(gm.pickupPoint, true);
                    Marker(gm.Passenger[6], false);
                    gm.Phone.SetActive(false);
                    PlayOneTime = false;
                }

                break;

            case 1:
                Level7FirstDropOff(gm);
                break;

            case 2:
                if (fillBarFilled)
                {
                    Debug.Log("Fillbar" + fillBarFilled);
                    if (PlayOneTime3 && Acts(gm))
                    {
                        Debug.Log("PlayOneTime" + PlayOneTime);
                        Reach();
                        gm.Passenger[7].GetComponent<PathFollower>()!.StartPath();
                        AnimatorOn(gm.Passenger[7]).SetBool("StartWalking", true);
                        gm.AwaitBoarding(7);
                        gm.CutScenePlay();
                        gm.canvas2.SetActive(true);
                        gm.SelectedVehicle.inputEnabled = true;
                        MarkerTo(gm, 17);
                        gm.levelStage++;
                        PlayOneTime3 = false;
                        Marker(gm.Passenger[7], false);
                        Marker(gm.pickupPoint, true);
                    }
                }

                break;

            case 3:
                gm.Passenger[7].SetActive(true);
                if (Acts(gm) && PlayOneTime4)
                {
                    gm.WinSound.SetActive(true);
                    Invoke(nameof(DropPass_7), GettingOutDelay);
                    Objective(gm, 1);
                    Debug.Log("reached finish point");
                    gm.LevelCompleted();
                    PlayOneTime4 = false;
                    CloseBar(gm);
                }

                break;
        }
    }

    private void Level7FirstDropOff(GameManager gm)
    {
        gm.Passenger[6].SetActive(true);
        if (!fillBarFilled)
        {
            return;
        }

        Debug.Log("Fillbar" + fillBarFilled);
        if (!PlayOneTime2 || !Acts(gm))
        {
            return;
        }

        Objective(gm, 9);
        Debug.Log("PlayOneTime" + PlayOneTime);
        gm.RingPhone();
        Reach();
        Invoke(nameof(PassengerDrop5), GettingOutDelay);
        gm.CutScenePlay();
        gm.canvas2.SetActive(true);

        // After the cut scene turned input on: the driver takes the second call before driving on.
        gm.SelectedVehicle.inputEnabled = false;
        MarkerTo(gm, 16);
        gm.levelStage++;
        Invoke(nameof(DelayInHidePassenger6), HideFirstPassengerDelay);
        PlayOneTime2 = false;
        Marker(gm.pickupPoint, false);
        gm.Passenger[7].SetActive(true);
        AnimatorOn(gm.Passenger[7]).SetBool("StartWalking", false);
        GameManager.PhoneButtonChecker = false;
    }

    // The wedding couple walk and board together; at the drop-off the boarding operation swaps them back.
    private void Level8(GameManager gm)
    {
        if (gm.levelStage == 0 && Acts(gm) && PlayOneTime)
        {
            Debug.Log("PlayOneTime" + PlayOneTime);
            Reach();
            gm.Passenger[8].GetComponent<PathFollower>()!.StartPath();
            gm.Passenger[9].GetComponent<PathFollower>()!.StartPath();
            gm.PassengerAnimator[8]!.SetBool("IsWalking", true);
            gm.PassengerAnimator[9]!.SetBool("IsWalking", true);
            gm.AwaitBoarding(8, 9);
            gm.CutScenePlay();
            gm.canvas2.SetActive(true);
            MarkerTo(gm, 19);
            gm.levelStage++;
            PlayOneTime = false;
            Marker(gm.pickupPoint, true);
            Marker(gm.Passenger[8], false);
        }
        else if (gm.levelStage == 1)
        {
            gm.Droping = true;
            if (Acts(gm) && PlayOneTime4)
            {
                gm.SecondLadyWalk = true;
                Finish(gm);
                Invoke(nameof(DropPass_10), GettingOutDelay);
                Invoke(nameof(DropPass_11), GettingOutDelay);
                gm.LevelCompleted();
                PlayOneTime4 = false;
                CloseBar(gm);
            }
        }
    }

    // The injured passenger; the last level has no next level to offer.
    private void Level9(GameManager gm)
    {
        if (gm.levelStage == 0 && Acts(gm) && PlayOneTime)
        {
            Debug.Log("PlayOneTime" + PlayOneTime);
            Reach();
            Walk(gm, 10);
            gm.CutScenePlay();
            gm.canvas2.SetActive(true);
            MarkerTo(gm, 21);
            gm.levelStage++;
            PlayOneTime = false;
            Marker(gm.Passenger[10], false);
            Marker(gm.pickupPoint, true);
        }
        else if (gm.levelStage == 1 && Acts(gm) && PlayOneTime4)
        {
            Finish(gm);
            Invoke(nameof(DropPass_12), GettingOutDelay);
            gm.LevelCompleted();
            gm.NextButton.SetActive(false);
            PlayOneTime4 = false;
            CloseBar(gm);
        }
    }

    private static UiImage BarImage(GameManager gm) => gm.Fillbars.Transform.GetChild(1).GameObject.GetComponent<UiImage>()!;

    private void Reach()
    {
        fillBarFilled = false;
        Debug.Log("reached Destination");
    }

    private static void Walk(GameManager gm, int slot)
    {
        gm.Passenger[slot].GetComponent<PathFollower>()!.StartPath();
        gm.PassengerAnimator[slot]!.SetBool("IsWalking", true);
        gm.AwaitBoarding(slot);
    }

    // A full bar acts only in a level still being played, and never while the passenger of the leg
    // is still walking up: no fare is delivered without its passenger, nothing is won after a loss.
    private bool Acts(GameManager gm) => fillBarFilled && !gm.LevelIsOver && !gm.PassengerWalkingUp;

    // Moving the marker carries the zone away, which ends the stay and empties the bar.
    private static void MarkerTo(GameManager gm, int index)
    {
        var point = gm.destinationPositions[index].Transform;
        gm.pickupPoint.Transform.Position = point.Position;
        gm.pickupPoint.Transform.Rotation = point.Rotation;
        Scenes.Hud.TargetSign.Announce(gm, index);
    }

    private static void Marker(GameObject target, bool on) => target.GetComponent<NavigationMarker>()!.Enabled = on;

    private void Objective(GameManager gm, int text) =>
        StartRoutine(gm.WriteSubObjective(gm.SubObjectiveParameterSting[text]));

    private void Finish(GameManager gm)
    {
        gm.WinSound.SetActive(true);
        gm.SubObjectiveArea.SetActive(true);
        Objective(gm, 1);
        Debug.Log("reached finish point");
    }

    private static void CloseBar(GameManager gm)
    {
        GameManager.showFillBar = false;
        gm.Fillbars.SetActive(false);
    }

    // Level index 7's second passenger: the animation controller sits on the figure or one of its parts.
    private static Animator AnimatorOn(GameObject passenger) => passenger.GetComponentInChildren<Animator>()!;
}
