using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

// Passengers taking their seats when their walk to the rickshaw ends, and the switch between the
// driving view and the cut-scene view that plays meanwhile. The path followers' arrival events
// call these; an event may come more than once, so each seating animation is latched once per level
// and a repeated arrival only re-seats the passenger.
#pragma warning disable CA1707, IDE1006

public sealed partial class GameManager
{
    /// <summary>Seats the first level's passenger.</summary>
    public void StopPassenger1() => BoardSingle(0, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the second level's passenger.</summary>
    public void StopPassenger2() => BoardSingle(1, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the third level's passenger.</summary>
    public void StopPassenger3() => BoardSingle(2, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the fourth level's passenger.</summary>
    public void StopPassenger4() => BoardSingle(3, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the fuel level's passenger.</summary>
    public void StopPassenger5() => BoardSingle(4, ref SitOnlyTwo, "IsWalking");

    /// <summary>Seats the sixth level's passenger.</summary>
    public void StopPassenger6() => BoardSingle(5, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the first passenger of the two-leg level.</summary>
    public void StopPassenger7() => BoardSingle(6, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the second passenger of the two-leg level, whose walk is driven by "StartWalking".</summary>
    public void StopPassenger8() => BoardSingle(7, ref SitOnlyThree, "StartWalking");

    /// <summary>The wedding couple's path events: seats the groom, swaps the bride's figure and starts or ends their ride.</summary>
    public void WeddingCouple()
    {
        var number = LevelSelectionController.RickShawNumber;
        PutOnSeat(Passenger[8], Passenger2Seat[number]);
        Debug.Log("LadyPosition " + LadyPosition);

        // The bride's riding figure stands in for her while she is seated; the tests are separate
        // on purpose, so a call that finds both flags set ends with her walking figure shown.
        if (LadyPosition)
        {
            Passenger[9].SetActive(false);
            WeddingWomanSecond.SetActive(true);
            LadyPosition = false;
        }

        if (SecondLadyWalk)
        {
            Passenger[9].SetActive(true);
            WeddingWomanSecond.SetActive(false);
        }

        if (SitOnlyOne && number is 0 or 1)
        {
            SetSeated(PassengerAnimator[8]!, true);
            SetSeated(PassengerAnimator[9]!, true);
            SitOnlyOne = false;
        }

        if (Droping)
        {
            SetSeated(PassengerAnimator[8]!, false);
            SetSeated(PassengerAnimator[9]!, false);
            Droping = false;
        }
    }

    /// <summary>Seats the injured passenger, who lies rather than sits.</summary>
    public void Passenger9()
    {
        PutOnSeat(Passenger[10], InjuredPassengerSeat[LevelSelectionController.RickShawNumber]);
        if (SitOnlyOne)
        {
            PassengerAnimator[10]!.SetBool("IsWalking", false);
            SitOnlyOne = false;
        }
    }

    /// <summary>A path event with its passenger: before a drop-off it hides the passenger, after one it shows it walking.</summary>
    public void StopPassenger(GameObject Passenger)
    {
        if (!ReverseMovement)
        {
            Passenger.SetActive(false);
            return;
        }

        Passenger.SetActive(true);
        for (var slot = 0; slot <= 9; slot++)
        {
            PassengerAnimator[slot]?.SetBool("IsWalking", true);
        }
    }

    /// <summary>Switches to the cut-scene view: its camera and HUD, the timeline, a silent engine.</summary>
    public void CutScenePlay()
    {
        RccCanvas.SetActive(false);
        Rcc_Camera.SetActive(false);
        canvas2.SetActive(true);
        CameraForCutSceneDisplay.SetActive(true);
        CutScene.Play();
        MuteEngine();
        SelectedVehicle.inputEnabled = true;
    }

    /// <summary>Back to the driving view with the engine heard again (bound to the end of the cut scene).</summary>
    public void CutSceneStop()
    {
        RccCanvas.SetActive(true);
        Rcc_Camera.SetActive(true);
        CameraForCutSceneDisplay.SetActive(false);
        canvas2.SetActive(false);
        RestoreEngine();
    }

    private void BoardSingle(int slot, ref bool latch, string walkParameter)
    {
        PutOnSeat(Passenger[slot], PassengerSittingArea);
        if (latch)
        {
            var animator = PassengerAnimator[slot]!;
            animator.SetBool("Sitting", true);
            animator.SetBool(walkParameter, false);
            latch = false;
        }
    }

    private static void SetSeated(Animator animator, bool seated)
    {
        animator.SetBool("Sitting", seated);
        animator.SetBool("IsWalking", !seated);
    }

    // The passenger rides along from here: placed on the seat, then made its child where it stands.
    private static void PutOnSeat(GameObject passenger, GameObject seat)
    {
        passenger.Transform.PlaceAt(seat.Transform);
        passenger.Transform.SetParent(seat.Transform, keepWorld: true);
    }
}
