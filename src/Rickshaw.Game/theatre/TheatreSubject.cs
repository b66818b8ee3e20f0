using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Theatre;

/// <summary>What the replay theatre's cameras look at and stand by: the player's rickshaw and the city's roads. Read only.</summary>
public static class TheatreSubject
{
    /// <summary>The player's rickshaw in the level being played, or null outside a level.</summary>
    public static Transform? Rickshaw =>
        GameManager.Instance is { } gm && gm.GameObject.ActiveInHierarchy ? gm.SelectedRickshaw.Transform : null;

    /// <summary>The crossings and bends of the shipped city's roads, where the roadside cameras stand.</summary>
    public static IReadOnlyList<Vector3> RoadPoints()
    {
        var graph = GameContent.Shipped.Model.Graph;
        var points = new Vector3[graph.NodeCount];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = graph[i];
        }

        return points;
    }
}
