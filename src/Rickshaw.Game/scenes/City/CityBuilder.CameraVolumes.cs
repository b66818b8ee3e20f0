using System.Numerics;

namespace Rickshaw.Game.Scenes.City;

// What the chase camera keeps out of besides the solids: roofs, canopies, beams and pillars that
// are drawn over or beside the forecourts and gates but that the rickshaw never reaches, so they
// are no colliders for the physics.
internal sealed partial class CityBuilder
{
    private readonly List<CityModel.Box> _cameraOnly = new();

    /// <summary>A box only the camera keeps out of.</summary>
    private void CameraVolume(string name, Vector3 center, Vector3 size, float yaw = 0f) =>
        _cameraOnly.Add(new CityModel.Box(name, "", center, size, yaw));

    // Every solid and every camera-only box, as the chase camera sees them.
    private SceneryVolumes Scenery()
    {
        var boxes = new List<(Vector3, Vector3, float)>(_solids.Count + _cameraOnly.Count);
        foreach (var b in _solids)
        {
            boxes.Add((b.Center, b.Size, b.Yaw));
        }

        foreach (var b in _cameraOnly)
        {
            boxes.Add((b.Center, b.Size, b.Yaw));
        }

        return SceneryVolumes.Build(boxes);
    }
}
