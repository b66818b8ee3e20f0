using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

// Every passenger is a person of their own: no two could be taken for each other.
public sealed class FigureLookTests
{
    [Fact]
    public void No_two_passengers_share_a_figure()
    {
        var passengers = ContentFolder.Load().Levels.Passengers;
        var same = new List<string>();
        for (var i = 0; i < passengers.Length; i++)
        {
            for (var j = i + 1; j < passengers.Length; j++)
            {
                var a = FigureModel.ForLook(passengers[i].Look);
                var b = FigureModel.ForLook(passengers[j].Look);

                // Told apart at a glance by the colour of their clothes, or else by their build and
                // what they wear on their heads or carry.
                var clothes = Distance(a.Top, b.Top);
                var build = MathF.Abs(a.Height - b.Height) * 1.7f;
                if (clothes < 60f && (build < 0.03f || a.Extra == b.Extra))
                {
                    same.Add($"{passengers[i].Name} and {passengers[j].Name} (clothes {clothes:F0} apart, {build * 100:F0} cm in height)");
                }
            }
        }

        Assert.True(same.Count == 0, "look alike: " + string.Join("; ", same));
    }

    private static float Distance(Color32 a, Color32 b) =>
        MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
}
