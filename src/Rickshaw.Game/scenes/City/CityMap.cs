using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>The city of the gameplay scene: its road graph (for the police car and the autopilot) and its plan.</summary>
public sealed class CityMap : Behaviour
{
    /// <summary>The roads' centre lines as a graph; the police car's agent and the autopilot route over it.</summary>
    public RoadGraph Graph { get; internal set; } = new();

    /// <summary>Half the width of a road, metres: the carriageway runs this far either side of a graph edge.</summary>
    public float HalfRoadWidth { get; internal set; }

    /// <summary>How far from the centre the land ends and the water begins (east–west, north–south).</summary>
    public System.Numerics.Vector2 LandEdge { get; internal set; }

    /// <summary>How many merged meshes the city is drawn with.</summary>
    public int MeshCount { get; internal set; }

    /// <summary>How many solid boxes (buildings, cars, posts) the city has.</summary>
    public int SolidCount { get; internal set; }

    /// <summary>The static scenery as the chase camera keeps clear of it.</summary>
    public SceneryVolumes Scenery { get; internal set; } = SceneryVolumes.Empty;

    internal CityPlan? Plan { get; set; }
}
