using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>
/// The cut scene's camera move: from wherever the level placed the cut-scene camera it drifts round
/// the rickshaw and closes in a little, always looking at the seats, so the passenger walking up is
/// in the picture.
/// </summary>
internal sealed class CutSceneTrack(Transform camera, float duration)
{
    private const float Swing = 0.45f;
    private const float Closer = 0.25f;

    private Vector3 _start;
    private Transform? _anchor;

    /// <summary>The timeline's track: called with the playback position every frame while it plays.</summary>
    public void Evaluate(float t)
    {
        if (t <= 0f || _anchor is null)
        {
            // The set-up and each pick-up parent the camera to the rickshaw first; start from there.
            _anchor = camera.Parent;
            _start = camera.LocalPosition;
        }

        if (_anchor is null)
        {
            // Not riding on a rickshaw: nothing to circle, so the camera holds its place.
            return;
        }

        var k = Smooth(Math.Clamp(t / duration, 0f, 1f));
        var offset = _start;
        var yaw = Swing * k * (offset.X >= 0 ? 1f : -1f);
        var flat = Vector3.Transform(offset with { Y = 0 }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)) * (1f - Closer * k);
        camera.LocalPosition = flat with { Y = offset.Y * (1f - 0.3f * k) + 0.1f };
        var focus = _anchor.TransformPoint(new Vector3(0, 1.1f, -0.3f));
        camera.Rotation = RickshawCamera.LookRotation(focus - camera.Position);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
