using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// The built city as data: its merged meshes, its solid boxes and zones, and its road graph. Made
/// once per process with the content (<see cref="GameContent.Model"/>) and never changed after;
/// every gameplay load makes the city's objects from it (<see cref="Instantiate"/>), all pointing at
/// the same meshes and graph, so a load after the first builds and merges nothing.
/// </summary>
internal sealed class CityModel
{
    internal CityModel(CityPlan city, LevelPlan levels, RoadGraph graph, Chunk[] chunks, Box[] solids, Box[] zones)
    {
        City = city;
        Levels = levels;
        Graph = graph;
        Chunks = chunks;
        Solids = solids;
        Zones = zones;
    }

    /// <summary>The plan the city was built from.</summary>
    public CityPlan City { get; }

    /// <summary>The levels whose points the city keeps clear.</summary>
    public LevelPlan Levels { get; }

    /// <summary>The roads' centre lines, shared by every load (its searches run on the main thread only).</summary>
    public RoadGraph Graph { get; }

    /// <summary>One entry per static mesh object, in the order they are made.</summary>
    public IReadOnlyList<Chunk> Chunks { get; }

    /// <summary>What the rickshaw collides with.</summary>
    public IReadOnlyList<Box> Solids { get; }

    /// <summary>Trigger zones with their tags (the water, the fuel station).</summary>
    public IReadOnlyList<Box> Zones { get; }

    /// <summary>The static scenery as the chase camera keeps clear of it.</summary>
    public SceneryVolumes Scenery { get; init; } = SceneryVolumes.Empty;
    /// <summary>Makes the city's objects under a new root "City" of <paramref name="scene"/>; returns its map.</summary>
    public CityMap Instantiate(Scene scene)
    {
        var root = new GameObject(scene, "City");
        var solids = new GameObject("Solids", root);
        foreach (var s in Solids)
        {
            var go = new GameObject(s.Name, solids);
            go.Transform.LocalPosition = s.Center;
            if (s.Yaw != 0f)
            {
                go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Yaw);
            }

            var box = go.AddComponent<BoxCollider>();
            box.Size = s.Size;
            box.Friction = s.Friction;
        }

        foreach (var z in Zones)
        {
            var go = new GameObject(z.Name, root) { Tag = z.Tag };
            go.Transform.LocalPosition = z.Center;
            var c = go.AddComponent<BoxCollider>();
            c.Size = z.Size;
            c.IsTrigger = true;
        }

        var map = root.AddComponent<CityMap>();
        map.Graph = Graph;
        map.HalfRoadWidth = City.HalfRoad;
        map.LandEdge = new Vector2(City.LandEdgeX, City.LandEdgeZ);
        map.Plan = City;
        map.SolidCount = Solids.Count;
        map.Scenery = Scenery;

        var meshes = new GameObject("Meshes", root);
        foreach (var chunk in Chunks)
        {
            var r = new GameObject(chunk.Near.Name, meshes).AddComponent<MeshRenderer>();
            r.Mesh = chunk.Near;
            r.Static = true;
            if (chunk.Lod)
            {
                r.FarMesh = chunk.Far;
                r.FarFrom = ChunkedMeshes.FarFrom;
            }
        }

        map.MeshCount = Chunks.Count;
        return map;
    }

    /// <summary>
    /// A box of the city: a solid (no tag) or a zone, with its turn about the vertical, and a solid's
    /// sliding friction.
    /// </summary>
    public readonly record struct Box(string Name, string Tag, Vector3 Center, Vector3 Size, float Yaw, float Friction = PhysicsBody.DefaultFriction);

    /// <summary>One static mesh object: its full look, and its simpler look from afar when it changes over.</summary>
    public readonly record struct Chunk(Mesh Near, Mesh? Far, bool Lod);
}
