using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

// Getting passengers out after a drop-off: each walks back along the path that brought it, run from
// its end. These run as delayed calls by name (or from scene events), so they take no argument.
#pragma warning disable CA1707, IDE1006

public sealed partial class RickShawCollisions
{
    /// <summary>Sends the passenger of a slot back along its path, shown, and marks that passengers now walk away.</summary>
    public void DropPassenger(int passengerId)
    {
        var gm = GameManager.Instance!;
        gm.ReverseMovement = true;
        var path = gm.Passenger[passengerId].GetComponent<PathFollower>()!;
        path.Reverse = true;
        path.StartPath();
        gm.Passenger[passengerId].SetActive(true);
    }

    /// <summary>Level index 0: the chase warning goes and slot 0 gets out.</summary>
    public void DropPass_1()
    {
        var gm = GameManager.Instance!;
        gm.PoliceChaseImg.SetActive(false);
        StandUp(gm, 0);
        DropPassenger(0);
    }

    /// <summary>Level index 1: the chase warning goes and slot 1 gets out.</summary>
    public void DropPass_2()
    {
        var gm = GameManager.Instance!;
        gm.PoliceChaseImg.SetActive(false);
        StandUp(gm, 1);
        DropPassenger(1);
    }

    /// <summary>Level index 2: slot 2 gets out.</summary>
    public void DropPass_3() => StandUpAndDrop(2);

    /// <summary>Level index 3: slot 3 gets out.</summary>
    public void DropPass_4() => StandUpAndDrop(3);

    /// <summary>Level index 4: slot 4 gets out.</summary>
    public void DropPass_5() => StandUpAndDrop(4);

    /// <summary>Level index 5: slot 5 gets out.</summary>
    public void DropPass_6() => StandUpAndDrop(5);

    /// <summary>Level index 7, second drop-off: slot 7 walks back; the level keeps it shown itself.</summary>
    public void DropPass_7()
    {
        var gm = GameManager.Instance!;
        var animator = gm.PassengerAnimator[7]!;
        animator.SetBool("Sitting", false);
        animator.SetBool("StartWalking", true);
        gm.SubObjectiveArea.SetActive(true);
        var path = gm.Passenger[7].GetComponent<PathFollower>()!;
        path.Reverse = true;
        path.StartPath();
    }

    /// <summary>Slot 7 gets out (for a scene event).</summary>
    public void DropPass_8() => DropPassenger(7);

    /// <summary>Slot 8 gets out (for a scene event).</summary>
    public void DropPass_9() => DropPassenger(8);

    /// <summary>Level index 8: the groom gets out, first of the couple; their boarding operation switches them from riding to walking.</summary>
    public void DropPass_10()
    {
        // The couple's own path events come only when a walk ends, too late for the getting-out:
        // run it here, while both still ride, so the groom stands up and the bride's walking figure
        // takes her riding figure's place before either sets off.
        GameManager.Instance!.WeddingCouple();
        DropPassenger(8);
    }

    /// <summary>Level index 8: the bride gets out.</summary>
    public void DropPass_11() => DropPassenger(9);

    /// <summary>Level index 9: the injured passenger, who never sat, walks away.</summary>
    public void DropPass_12()
    {
        GameManager.Instance!.PassengerAnimator[10]!.SetBool("IsWalking", true);
        DropPassenger(10);
    }

    /// <summary>Level index 7, first drop-off: slot 6 gets out while the second call comes in.</summary>
    public void PassengerDrop5()
    {
        var gm = GameManager.Instance!;
        StandUp(gm, 6);
        gm.Passenger[6].SetActive(true);
        gm.ReverseMovement = true;
        var path = gm.Passenger[6].GetComponent<PathFollower>()!;
        path.Reverse = true;
        path.StartPath();
    }

    /// <summary>Level index 7: the first passenger leaves the scene, wherever it is on its way back.</summary>
    public void DelayInHidePassenger6() => GameManager.Instance!.Passenger[6].SetActive(false);

    /// <summary>Hides the first passenger of level index 7 (for a scene event).</summary>
    public void StopPassenger7() => GameManager.Instance!.Passenger[6].SetActive(false);

    private void StandUpAndDrop(int slot)
    {
        StandUp(GameManager.Instance!, slot);
        DropPassenger(slot);
    }

    private static void StandUp(GameManager gm, int slot)
    {
        var animator = gm.PassengerAnimator[slot]!;
        animator.SetBool("Sitting", false);
        animator.SetBool("IsWalking", true);
    }
}
