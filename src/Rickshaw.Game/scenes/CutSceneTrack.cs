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

    // With a passenger walking up the camera looks between them and the seats, but never turns the
    // walker further than this from the middle of the picture (the view is about 40 degrees to either
    // side at 16:9); the aim follows at this rate.
    private const float MaxOffCentre = 0.42f;
    private const float AimFollowRate = 6f;
    private const float AimDistance = 6f;

    private Vector3 _start;
    private Transform? _anchor;
    private Vector3 _aim;
    private float _lastT;

    /// <summary>Where the passenger walking up to the rickshaw is now, if one is; the camera keeps them in the picture.</summary>
    public Func<Vector3?>? Subject { get; init; }

    /// <summary>The timeline's track: called with the playback position every frame while it plays.</summary>
    public void Evaluate(float t)
    {
        var restart = t <= 0f || _anchor is null;
        if (restart)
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
        if (Subject?.Invoke() is { } subject)
        {
            focus = camera.Position + Between(subject + new Vector3(0, 1f, 0) - camera.Position, focus - camera.Position) * AimDistance;
        }

        // The aim eases towards its target, so the walker's arrival on the seat is no jump cut.
        var dt = Math.Max(0f, t - _lastT);
        _lastT = t;
        _aim = restart ? focus : Vector3.Lerp(_aim, focus, 1f - MathF.Exp(-AimFollowRate * dt));
        camera.Rotation = RickshawCamera.LookRotation(_aim - camera.Position);
    }

    // The direction halfway from the walker to the seats, or as far towards the seats as keeps the walker in the picture.
    private static Vector3 Between(Vector3 toWalker, Vector3 toSeats)
    {
        var a = Vector3.Normalize(toWalker);
        var b = Vector3.Normalize(toSeats);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle < 1e-3f || angle > MathF.PI - 1e-3f)
        {
            return a;
        }

        var share = MathF.Min(0.5f, MaxOffCentre / angle);
        return (MathF.Sin((1f - share) * angle) * a + MathF.Sin(share * angle) * b) / MathF.Sin(angle);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
