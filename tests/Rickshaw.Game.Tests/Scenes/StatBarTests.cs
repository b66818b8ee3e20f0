/*
 * Compares the bars that LevelSelectionScene.StatBars works out for a list of rickshaws, by order
 * for the shipped pair and by ratio for an altered copy.
 */
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Scenes.City;

namespace Rickshaw.Game.Tests.Scenes;

// The selection screen's bars are read off the tunings the physics drives with.
public sealed class StatBarTests
{
    [Fact]
    public void The_faster_rickshaw_with_more_grip_and_brakes_shows_longer_bars()
    {
        var bars = LevelSelectionScene.StatBars(GameContent.Shipped.Rickshaws);
        Assert.True(bars[1].Speed > bars[0].Speed && bars[1].Handling > bars[0].Handling && bars[1].Brakes > bars[0].Brakes);
    }

    [Fact]
    public void A_bar_grows_in_proportion_to_its_tuning()
    {
        var classic = GameContent.Shipped.Rickshaws[0];
        // Only top speed and brake force differ in the copy, so the handling bars must come out
        // exactly equal while the other two follow their factors.
        var bars = LevelSelectionScene.StatBars([classic, classic with { TopSpeed = classic.TopSpeed * 1.5f, BrakeForce = classic.BrakeForce / 2 }]);
        Assert.Equal(bars[0].Speed * 1.5f, bars[1].Speed, 5);
        Assert.Equal(bars[0].Brakes / 2, bars[1].Brakes, 5);
        Assert.Equal(bars[0].Handling, bars[1].Handling);
    }
}
