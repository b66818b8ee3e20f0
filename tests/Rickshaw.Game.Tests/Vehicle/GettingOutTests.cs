/*
 * Finds the getting-out methods of RickShawCollisions by name and runs them on a prepared session.
 * The table gives each operation its passenger slot and expected effects, and the theory runs it
 * twice: on a seated, visible passenger and on a hidden one already walking. A second theory
 * covers the two operations that only hide a passenger.
 */
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// The getting-out operations run by name, as their delayed calls and scene events run them.
public sealed class GettingOutTests
{
    // op, level, slot, walking parameter set true (null: none), "Sitting" cleared, marks the walk back, shows the passenger
    public static TheoryData<string, int, int, string?, bool, bool, bool> Operations => new()
    {
        { "DropPass_1", 0, 0, "IsWalking", true, true, true },
        { "DropPass_2", 1, 1, "IsWalking", true, true, true },
        { "DropPass_3", 2, 2, "IsWalking", true, true, true },
        { "DropPass_4", 3, 3, "IsWalking", true, true, true },
        { "DropPass_5", 4, 4, "IsWalking", true, true, true },
        { "DropPass_6", 5, 5, "IsWalking", true, true, true },
        { "DropPass_7", 7, 7, "StartWalking", true, false, false },
        { "DropPass_8", 7, 7, null, false, true, true },
        { "DropPass_9", 8, 8, null, false, true, true },
        { "DropPass_10", 8, 8, null, false, true, true },
        { "DropPass_11", 8, 9, null, false, true, true },
        { "DropPass_12", 9, 10, "IsWalking", false, true, true },
        { "PassengerDrop5", 7, 6, "IsWalking", true, true, true },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_getting_out_sends_its_passenger_back_along_its_path(
        string op, int level, int slot, string? walking, bool standsUp, bool marksWalkBack, bool shows)
    {
        using var s = StageTests.Start(level, 0);
        var g = s.Gm;
        var animator = s.Animator(slot);
        g.PoliceChaseImg.SetActive(true);
        s.Slot(slot).SetActive(true);
        // Set beforehand, so that an operation which clears it can be told from one that leaves it
        // alone.
        animator.SetBool("Sitting", true);
        var run = Platform.Operations.Find(typeof(RickShawCollisions), op)!;

        run(s.Car);
        Assert.True(s.Path(slot).IsMoving && s.Path(slot).RunningReversed, "walks its path from the end");
        Assert.Equal(marksWalkBack, g.ReverseMovement);
        Assert.Equal(!standsUp, animator.GetBool("Sitting"));
        if (walking is not null)
        {
            // Operations without a walking parameter have null in the table and skip this check.
            Assert.True(animator.GetBool(walking));
        }

        // Only the first two operations hide the police chase picture; the others leave it as it
        // was set above.
        Assert.Equal(op is not ("DropPass_1" or "DropPass_2"), g.PoliceChaseImg.ActiveSelf);

        // Run again on a hidden passenger that is on its way: the walk back starts afresh from the end.
        s.Frames(60);
        s.Slot(slot).SetActive(false);
        run(s.Car);
        Assert.True(s.Path(slot).IsMoving && s.Path(slot).RunningReversed);
        // Walking back begins at the last waypoint, so a path of 5 has target 4. After 60 frames
        // on the way, finding it there again shows a new start.
        Assert.Equal(s.Path(slot).Waypoints.Count - 1, s.Path(slot).TargetIndex);
        // DropPass_7 is the one that leaves a hidden passenger hidden.
        Assert.Equal(shows, s.Slot(slot).ActiveSelf);
    }

    [Theory]
    [InlineData("DelayInHidePassenger6")]
    [InlineData("StopPassenger7")]
    public void Level_index_7s_first_passenger_can_be_taken_off_the_scene(string op)
    {
        using var s = new MissionSession(7);
        // Shown first, so that the operation itself must be what hides it.
        s.Slot(6).SetActive(true);
        Platform.Operations.Find(typeof(RickShawCollisions), op)!(s.Car);
        Assert.False(s.Slot(6).ActiveSelf);
    }
}
