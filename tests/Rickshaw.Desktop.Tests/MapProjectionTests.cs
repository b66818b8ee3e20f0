using System.Numerics;

namespace Rickshaw.Desktop.Tests;

public class MapProjectionTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(-2.4f)]
    [InlineData(3.1f)]
    public void A_screen_point_reads_back_the_city_point_drawn_there_at_any_turn(float turn)
    {
        // The corner map reads its picture by going back from the screen to the city: the way back
        // must land where the way there started, or the picture slides under the marks.
        var view = new MapProjection(new Vector2(130, 540), new Vector2(-40, 220), 0.8f, turn);
        foreach (var p in new[] { new Vector2(-40, 220), new Vector2(100, -35), new Vector2(-300, 410) })
        {
            var back = view.ToCity(view.ToScreen(p));
            Assert.True(Vector2.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void North_up_shows_east_to_the_left_and_north_at_the_top()
    {
        var view = new MapProjection(new Vector2(100, 100), Vector2.Zero, 1f, 0f);
        Assert.True(view.ToScreen(new Vector2(10, 0)).X < 100, "+X is not drawn to the left");
        Assert.True(view.ToScreen(new Vector2(0, 10)).Y < 100, "+Z is not drawn at the top");
        Assert.True(Vector2.Distance(new Vector2(0, -1), view.North) < 1e-6f);
    }
}
