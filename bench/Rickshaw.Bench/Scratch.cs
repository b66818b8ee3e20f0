/*
 * Builds the city once and prints what that left in MeshBuilder.Tri, by key, skipping "merge" and
 * ":" prefixes.
 */
namespace Rickshaw.Bench;
using Rickshaw.Platform;
internal static class Scratch
{
    public static void Count()
    {
        var e = new Engine();
        var (city, levels) = Rickshaw.Game.Scenes.City.ContentFolder.Load();
        // Tri is shared static state, so earlier entries must go before Build.
        MeshBuilder.Tri.Clear();
        Rickshaw.Game.Scenes.City.CityBuilder.Build(city, levels);
        foreach (var kv in MeshBuilder.Tri.Where(k => !k.Key.StartsWith("merge") && !k.Key.StartsWith(":")).OrderBy(k => k.Key)) Console.WriteLine($"{kv.Key}: {kv.Value}");
    }
}
