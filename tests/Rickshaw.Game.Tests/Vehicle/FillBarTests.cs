/*
 * Plays stays in the destination zone, counted in physics steps, then checks the bar's fill, the
 * debug lines and the level's stage. One zone adds 0.005 to the fill per step, and the stage moves
 * when a later increment finds the bar already full. Each test opens its own MissionSession, which
 * resets the game's static state first, so the tests don't depend on their order.
 */
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// The destination zone's bar: how long a stay takes, what a leave does, and zones that overlap.
public sealed class FillBarTests
{
    /// <summary>
    /// Doubles as the passenger's slot in Board(Level).
    /// </summary>
    private const int Level = 2;

    [Fact]
    public void An_empty_bar_is_full_at_the_201st_step_and_the_stage_moves_at_the_202nd()
    {
        using var s = new MissionSession(Level);
        s.EnterZone();
        s.Steps(1);
        Assert.True(s.Gm.Fillbars.ActiveSelf);
        Assert.Equal(1, s.Count("show bar"));

        // With the step above, these make 200 additions of 0.005, whose float sum still falls just
        // short of 1; hence the 201st.
        s.Steps(199);
        Assert.True(s.Bar.Fill < 1f);
        s.Steps(1);
        Assert.Equal(1f, s.Bar.Fill);
        Assert.Equal(0, s.Count("Fill bar full"));
        Assert.False(s.Car.fillBarFilled);
        Assert.Equal(0, s.Gm.levelStage);

        s.Steps(1);
        Assert.Equal(1, s.Count("Fill bar full"));
        Assert.Equal(1, s.Gm.levelStage);
    }

    [Fact]
    public void Leaving_early_hides_and_empties_the_bar_and_the_next_stay_starts_from_empty()
    {
        using var s = new MissionSession(Level);
        s.EnterZone();
        s.Steps(150);
        s.LeaveZone();
        s.Steps(1);
        Assert.Equal(1, s.Count("hide bar"));
        Assert.False(s.Gm.Fillbars.ActiveSelf);
        Assert.Equal(0f, s.Bar.Fill);

        // Had the 150 steps been kept, about 52 more would do; the full 202 show that the fill was
        // thrown away.
        Assert.Equal(202, s.FillAndAct());
        Assert.True(s.Gm.Fillbars.ActiveSelf);
    }

    [Fact]
    public void Two_overlapping_destination_zones_fill_the_bar_twice_as_fast()
    {
        using var s = new MissionSession(Level);
        var marker = s.Gm.pickupPoint;
        // Same tag, pose and size as the marker's own zone, so the rickshaw is inside both at
        // once.
        var second = new GameObject(SceneManager.ActiveScene, "SecondZone") { Tag = "DestinationPoint" };
        second.Transform.Position = marker.Transform.Position;
        second.Transform.Rotation = marker.Transform.Rotation;
        var box = second.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = marker.GetComponentInChildren<BoxCollider>()!.Size;

        // 100 steps are 200 increments, just short of full; the 101st step fills it and acts.
        s.EnterZone();
        s.Steps(100);
        Assert.True(s.Bar.Fill < 1f);
        Assert.Equal(0, s.Gm.levelStage);
        // Both increments fall in this step: the 201st fills the bar and the 202nd finds it full.
        s.Steps(1);
        Assert.Equal(1, s.Gm.levelStage);
    }

    [Fact]
    public void A_full_bar_that_no_block_used_stays_found_full_after_a_leave_and_the_next_stay_acts_at_once()
    {
        using var s = new MissionSession(Level);

        // No level block matches this index: the bar fills and is found full, and nothing moves on.
        s.Gm.levelIndex = 10;
        s.EnterZone();
        s.Steps(205);
        // Found full at steps 202, 203, 204 and 205.
        Assert.Equal(4, s.Count("Fill bar full"));
        Assert.Equal(0, s.Gm.levelStage);
        Assert.Equal(0, s.Count("reached Destination"));

        s.LeaveZone();
        s.Steps(1);
        Assert.Equal(0f, s.Bar.Fill);
        Assert.True(s.Car.fillBarFilled);

        s.Gm.levelIndex = Level;
        s.EnterZone();
        // fillBarFilled outlived the leave, so this step acts on it although the bar holds a
        // single increment.
        s.Steps(1);
        Assert.Equal(1, s.Gm.levelStage);
        Assert.Equal(0.005f, s.Bar.Fill);
    }

    [Fact]
    public void After_the_drop_off_the_bar_stays_hidden_but_keeps_filling()
    {
        using var s = new MissionSession(Level);
        s.FillAndAct();
        s.Board(Level);
        s.FillAndAct();
        Assert.False(GameManager.showFillBar);
        Assert.False(s.Gm.Fillbars.ActiveSelf);

        s.LeaveZone();
        s.Steps(1);
        s.EnterZone();
        s.Steps(1);
        // One line per entry: pickup, drop-off and this return. It is logged even though the bar
        // stays hidden.
        Assert.Equal(3, s.Count("show bar"));
        Assert.False(s.Gm.Fillbars.ActiveSelf);
        Assert.Equal(0.005f, s.Bar.Fill);
    }
}
