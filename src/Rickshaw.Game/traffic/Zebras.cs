using Rickshaw.Game.Scenes.City;

namespace Rickshaw.Game.Traffic;

/// <summary>The crossings with zebras on every approach: the two corners of each landmark's block that face the street, roundabouts aside.</summary>
internal static class Zebras
{
    /// <summary>How far from a crossing's centre each zebra's middle line lies, metres.</summary>
    public static float Offset(CityPlan city) => city.HalfRoad + 2.2f;

    /// <summary>The centres of the crossings that have zebras, each once.</summary>
    public static List<(float X, float Z)> Crossings(CityPlan city)
    {
        var found = new List<(float X, float Z)>();
        foreach (var block in city.AllBlocks())
        {
            if (block.Name is null || block.Kind == BlockKind.Towers)
            {
                continue;
            }

            foreach (var (cx, cz) in new[] { (block.MinX - city.HalfRoad, block.MinZ - city.HalfRoad), (block.MaxX + city.HalfRoad, block.MaxZ + city.HalfRoad) })
            {
                if (city.RoundaboutAt(cx, cz) is null && !found.Exists(f => MathF.Abs(f.X - cx) < 0.5f && MathF.Abs(f.Z - cz) < 0.5f))
                {
                    found.Add((cx, cz));
                }
            }
        }

        return found;
    }
}
