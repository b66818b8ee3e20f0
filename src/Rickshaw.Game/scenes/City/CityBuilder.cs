using System.Numerics;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// Builds the city from its plan: the ground, roads, pavements and the water round it, every block's
/// buildings and landmarks, street lights, trees and parked cars, all merged into chunked meshes;
/// solid boxes for what the rickshaw must not drive through; the "Ground" zones in the water; and the
/// road graph. Randomness (heights, colours, which kerb gets a car) comes from the plan's seed, so
/// the city is the same in every run; each concern (the ground and water, the blocks, the landmarks,
/// the kerbside) draws from a stream of its own, so a tree more on a kerb moves no building. What it builds is a <see cref="CityModel"/>: data only, made
/// once per process and shared by every gameplay load, which only makes the objects pointing at it.
/// </summary>
internal sealed partial class CityBuilder
{
    public const float ChunkSize = 64f;

    /// <summary>Height of pavements and block slabs above the road.</summary>
    public const float Kerb = 0.15f;

    private const float WaterLevel = -1.2f;

    private readonly CityPlan _city;
    private readonly LevelPlan _levels;
    private readonly ChunkedMeshes _mesh = new(ChunkSize);
    private readonly Draws _groundDraws;
    private readonly Draws _blockDraws;
    private readonly Draws _landmarkDraws;
    private readonly Draws _kerbDraws;
    private readonly List<CityModel.Box> _solids = new();
    private readonly List<CityModel.Box> _zones = new();
    private readonly List<(Vector2 At, float Radius)> _keepClear = new();

    private CityBuilder(CityPlan city, LevelPlan levels)
    {
        _city = city;
        _levels = levels;
        _groundDraws = new Draws(city.Seed, "ground");
        _blockDraws = new Draws(city.Seed, "blocks");
        _landmarkDraws = new Draws(city.Seed, "landmarks");
        _kerbDraws = new Draws(city.Seed, "kerbside");

        // Parked cars, trees and posts keep away from where a level stops the rickshaw or a passenger waits.
        foreach (var d in levels.Destinations)
        {
            _keepClear.Add((new Vector2(d.Spot.X, d.Spot.Z), 13f));
        }

        foreach (var p in levels.Passengers)
        {
            _keepClear.Add((new Vector2(p.Spot.X, p.Spot.Z), 6f));
        }

        foreach (var l in levels.Levels)
        {
            _keepClear.Add((new Vector2(l.Spawn.X, l.Spawn.Z), 12f));
        }

        _keepClear.Add((new Vector2(levels.PoliceStart.X, levels.PoliceStart.Z), 10f));
        _keepClear.Add((new Vector2(levels.RivalStart.X, levels.RivalStart.Z), 10f));
        _keepClear.Add((new Vector2(levels.Wreck.X, levels.Wreck.Z), 10f));
    }

    /// <summary>Builds the whole city's data: its merged meshes, solids, zones and road graph.</summary>
    public static CityModel Build(CityPlan city, LevelPlan levels)
    {
        var builder = new CityBuilder(city, levels);
        builder.Ground();
        builder.Water();
        builder.Markings();
        foreach (var r in city.Roundabouts)
        {
            builder.RoundaboutIsland(r);
        }

        foreach (var block in city.AllBlocks())
        {
            builder.BlockSlab(block);
            builder.BlockContent(block);
            builder.StreetFurniture(block);
        }

        builder.ParkedCars();
        builder.RaceFinish();
        builder.Ghat();

        return new CityModel(city, levels, CityRoads.Build(city), builder._mesh.Emit(), builder._solids.ToArray(), builder._zones.ToArray())
        {
            Scenery = builder.Scenery(),
        };
    }

    /// <summary>A tree in full near its chunk and simpler from afar.</summary>
    private void Tree(Vector3 foot, Color32 leaves, float size)
    {
        Props.Tree(_mesh.Street(foot, far: false), foot, leaves, size);
        Props.FarTree(_mesh.Street(foot, far: true), foot, leaves, size);
    }

    private bool Clear(float x, float z, float extra = 0f)
    {
        foreach (var (at, radius) in _keepClear)
        {
            var dx = at.X - x;
            var dz = at.Y - z;
            if (dx * dx + dz * dz < (radius + extra) * (radius + extra))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A solid box the rickshaw collides with (static scenery).</summary>
    private void Solid(string name, Vector3 center, Vector3 size, float yaw = 0f) =>
        _solids.Add(new CityModel.Box(name, "", center, size, yaw, Friction(name)));

    /// <summary>A trigger zone with a tag.</summary>
    private void Zone(string name, string tag, Vector3 center, Vector3 size) =>
        _zones.Add(new CityModel.Box(name, tag, center, size, 0f));

    [Flags]
    private enum Side
    {
        None = 0,
        North = 1,
        South = 2,
        East = 4,
        West = 8,
        All = 15,
    }

    /// <summary>One concern's own stream of random draws, seeded from the plan's seed and the concern's name.</summary>
    private sealed class Draws(int seed, string concern)
    {
        private readonly Random _random = new(Derive(seed, concern));

        public int Next(int max) => _random.Next(max);

        public int Next(int min, int max) => _random.Next(min, max);

        public float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

        public T Pick<T>(T[] from) => from[_random.Next(from.Length)];

        // FNV-1a of the name (string.GetHashCode differs from run to run), joined to the seed and
        // mixed by SplitMix64's finaliser, so that neighbouring seeds or names give unrelated streams.
        private static int Derive(int seed, string concern)
        {
            var h = 2166136261u;
            foreach (var c in concern)
            {
                h = (h ^ c) * 16777619u;
            }

            var x = ((ulong)(uint)seed << 32) | h;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            x ^= x >> 31;
            return (int)(x & 0x7FFFFFFF);
        }
    }
}
