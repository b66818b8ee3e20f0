/*
 * Plays level 8 through pick-up and completion with either rickshaw, then checks the couple once
 * the win panel shows. Slot 8 is the groom, whose one figure changes pose; slot 9 is the bride's
 * walking figure, which replaces WeddingWomanSecond on the bench.
 */
using System.Numerics;

namespace Rickshaw.Game.Tests.Vehicle;

// The wedding couple, played to the win panel: they get out together, the groom stands up and the
// bride's riding figure gives way to her walking one, where she sat.
public sealed class CoupleGettingOutTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void At_the_win_panel_the_couple_walk_away_and_nobody_is_left_on_the_bench(int rickshaw)
    {
        using var s = StageTests.PlayToPickedUp(8, rickshaw);
        var g = s.Gm;
        s.RunUntil(() => g.Rcc_Camera.ActiveSelf, 10f, "the driving view back after the couple sat down");
        s.FillAndAct();
        Assert.True(g.levelCompleted);
        var bench = g.Passenger2Seat[rickshaw].Transform.Position;
        s.RunUntil(() => g.WinPanel.ActiveSelf, 4f, "the win panel");

        var groom = s.Animator(8);
        Assert.True(groom.GetBool("IsWalking") && !groom.GetBool("Sitting"), "the groom walks, not in his sitting pose");
        // Without a parent he no longer moves with the rickshaw.
        Assert.Null(s.Slot(8).Transform.Parent);

        Assert.True(s.Slot(9).ActiveInHierarchy, "the bride's walking figure is shown");
        Assert.False(g.WeddingWomanSecond.ActiveInHierarchy, "her riding figure has left the bench");
        var bride = s.Animator(9);
        Assert.True(bride.GetBool("IsWalking") && !bride.GetBool("Sitting"), "the bride walks");

        foreach (var slot in new[] { 8, 9 })
        {
            Assert.True(s.Path(slot).IsMoving && s.Path(slot).RunningReversed, $"slot {slot} walks back along its path");
            // Heights are zeroed on both sides, so only ground distance counts: at least 0.5 m
            // shows they have left the seat, at most 4 m that they set out from it.
            var away = Vector3.Distance(s.Slot(slot).Transform.Position with { Y = 0f }, bench with { Y = 0f });
            Assert.InRange(away, 0.5f, 4f);
        }
    }
}
