using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// The two levels whose missions differ in shape: level index 7's two legs with the second call
// between them, and level index 6's race, won at the finish line without a bar.
public sealed class TwoLegAndRaceTests
{
    [Fact]
    public void Level_index_7_drops_the_first_passenger_takes_the_second_call_and_carries_the_second_passenger()
    {
        using var s = StageTests.Start(7, 1);
        var g = s.Gm;

        // First pick-up.
        s.EnterZone();
        s.Steps(1);
        Assert.Equal(1, s.Count("levelStage0"));
        s.StepsUntil(() => g.levelStage == 1);
        Assert.False(g.Phone.ActiveSelf);
        Assert.True(s.Path(6).IsMoving);
        Assert.True(s.Animator(6).GetBool("IsWalking"));
        Assert.False(MissionSession.MarkerOn(s.Slot(6)));
        Assert.True(MissionSession.MarkerOn(g.pickupPoint));
        StageTests.AssertPlacedAt(g.destinationPositions[15].Transform, g.pickupPoint.Transform);
        s.Board(6);

        // First drop-off: the first passenger is kept shown at every step while the bar fills.
        s.EnterZone();
        s.Steps(1);
        s.Slot(6).SetActive(false);
        s.Steps(1);
        Assert.True(s.Slot(6).ActiveSelf);
        s.StepsUntil(() => g.levelStage == 2);
        var droppedAt = Time.Now;
        Assert.Equal(1, s.Count("FillbarTrue"));
        Assert.Equal(1, s.Count("PlayOneTimeFalse"));
        Assert.True(g.Phone.ActiveSelf);
        Assert.True(g.canvas2.ActiveSelf);
        Assert.False(s.Vehicle.inputEnabled);
        Assert.False(MissionSession.MarkerOn(g.pickupPoint));
        StageTests.AssertPlacedAt(g.destinationPositions[16].Transform, g.pickupPoint.Transform);
        Assert.True(s.Slot(7).ActiveSelf);
        Assert.False(s.Animator(7).GetBool("StartWalking"));
        Assert.False(GameManager.PhoneButtonChecker);
        Assert.False(g.levelCompleted);
        Assert.True(GameManager.showFillBar);

        // The driver gets the wheel back only when the second call's instruction reaches its full stop.
        string? textWhenInputCame = null;
        void WatchInput()
        {
            if (s.Vehicle.inputEnabled && textWhenInputCame is null)
            {
                textWhenInputCame = g.SubObjectivetext.Text;
            }
        }

        // The first passenger gets out at 1.5 s and is gone at 4.2 s, wherever it is on its way.
        s.AssertHappensAt(droppedAt + 1.5, () => g.ReverseMovement, "the first passenger getting out", WatchInput);
        Assert.True(s.Path(6).IsMoving && s.Path(6).RunningReversed);
        Assert.False(s.Animator(6).GetBool("Sitting"));
        Assert.True(s.Animator(6).GetBool("IsWalking"));
        Assert.True(s.Slot(6).ActiveSelf);
        s.AssertHappensAt(droppedAt + 4.2, () => !s.Slot(6).ActiveSelf, "the first passenger leaving", WatchInput);
        s.RunUntil(() => { WatchInput(); return textWhenInputCame is not null; }, 30f);
        Assert.EndsWith(".", textWhenInputCame);

        // Second pick-up: the second passenger walks over and the rickshaw is handed back at once.
        s.Vehicle.inputEnabled = false;
        s.EnterZone();
        s.StepsUntil(() => g.levelStage == 3);
        Assert.Equal(2, s.Count("FillbarTrue"));
        Assert.Equal(2, s.Count("PlayOneTimeFalse"));
        Assert.True(s.Path(7).IsMoving && !s.Path(7).RunningReversed);
        Assert.True(s.Animator(7).GetBool("StartWalking"));
        Assert.True(s.Vehicle.inputEnabled);
        Assert.False(MissionSession.MarkerOn(s.Slot(7)));
        Assert.True(MissionSession.MarkerOn(g.pickupPoint));
        StageTests.AssertPlacedAt(g.destinationPositions[17].Transform, g.pickupPoint.Transform);
        s.Board(7, "StartWalking");

        // Second drop-off completes the level; the second passenger is kept shown at every step.
        s.EnterZone();
        s.Steps(1);
        s.Slot(7).SetActive(false);
        s.Steps(1);
        Assert.True(s.Slot(7).ActiveSelf);
        s.StepsUntil(() => g.levelCompleted);
        Assert.True(g.WinSound.ActiveSelf);
        Assert.Equal(1, s.Count("reached finish point"));
        Assert.False(GameManager.showFillBar);
        g.SubObjectiveArea.SetActive(false);
        s.AssertHappensAt(Time.Now + 1.5, () => s.Path(7).RunningReversed, "the second passenger getting out");
        Assert.True(s.Path(7).IsMoving);
        Assert.False(s.Animator(7).GetBool("Sitting"));
        Assert.True(s.Animator(7).GetBool("StartWalking"));
        Assert.True(g.SubObjectiveArea.ActiveSelf);
    }

    [Fact]
    public void The_race_is_won_at_the_first_step_in_the_finish_zone_and_later_zones_only_fill_the_bar()
    {
        using var s = StageTests.Start(6, 0);
        var g = s.Gm;
        s.RunUntil(() => g.StartRaceButton.ActiveSelf, 30f);
        g.StartRace();

        s.EnterZone();
        s.Steps(1);
        Assert.True(g.levelCompleted);
        Assert.True(g.OurPlayerNotReachFinishLine);
        Assert.Equal(1, s.Count("show bar"));
        Assert.False(g.Fillbars.ActiveSelf);
        Assert.True(g.WinSound.ActiveSelf);
        Assert.Equal(1, s.Count("reached finish point"));
        Assert.Equal(0, g.levelStage);
        Assert.True(GameManager.showFillBar);

        s.LeaveZone();
        s.Steps(1);
        s.EnterZone();
        s.Steps(3);
        Assert.True(g.Fillbars.ActiveSelf);
        Assert.Equal(0.015f, s.Bar.Fill);
        Assert.Equal(1, s.Count("reached finish point"));
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(2, false)]
    public void Leaving_a_fuel_area_hides_and_empties_the_bar_only_in_the_race(int level, bool empties)
    {
        using var s = StageTests.Start(level, 0);
        var g = s.Gm;
        if (level == 6)
        {
            // The finish takes the first stay; the bar shows again on the next entry.
            s.EnterZone();
            s.Steps(1);
            s.LeaveZone();
            s.Steps(1);
        }

        var fuel = new GameObject(SceneManager.ActiveScene, "FuelArea") { Tag = "fuelArea" };
        fuel.Transform.Position = g.pickupPoint.Transform.Position;
        var box = fuel.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = g.pickupPoint.GetComponentInChildren<BoxCollider>()!.Size;
        s.EnterZone();
        s.Steps(10);
        Assert.True(g.Fillbars.ActiveSelf);

        fuel.SetActive(false);
        s.Steps(1);
        Assert.Equal(!empties, g.Fillbars.ActiveSelf);
        Assert.Equal(empties, s.Bar.Fill <= 0.005f);
    }
}
