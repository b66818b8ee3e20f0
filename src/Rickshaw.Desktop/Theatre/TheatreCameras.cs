using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>The theatre's camera choices.</summary>
internal enum TheatreCamera
{
    /// <summary>The game's own chase camera, as the player saw the run.</summary>
    Chase,

    /// <summary>From the rickshaw's roof, looking ahead.</summary>
    Hood,

    /// <summary>Round the rickshaw, turned and zoomed with the mouse.</summary>
    Orbit,

    /// <summary>A camera beside the road, cutting to the one nearest the rickshaw.</summary>
    Roadside,
}

/// <summary>
/// Where the theatre looks from. Only the chase view is a camera of the scene; the others are views
/// worked out from the rickshaw's pose after the frame, so choosing one changes nothing in the run.
/// </summary>
internal sealed class TheatreCameras(IReadOnlyList<Vector3> roadPoints)
{
    /// <summary>Height of a roadside camera's lens above its road point.</summary>
    public const float PoleHeight = 6f;

    // A roadside camera stands this far off its crossing, so that it looks along the road rather than down on it.
    private const float PoleOffset = 5f;

    // The camera in use keeps the picture until another is this much nearer, so a rickshaw between two does not flicker between them.
    private const float CutMargin = 0.75f;

    private const float HoodPitch = 0.1f;
    private static readonly Vector3 HoodSeat = new(0f, 1.26f, 1f);

    private const float OrbitMinDistance = 3f;
    private const float OrbitMaxDistance = 60f;
    private const float OrbitMinPitch = -0.1f;
    private const float OrbitMaxPitch = 1.45f;

    private int _pole = -1;

    /// <summary>The camera chosen.</summary>
    public TheatreCamera Mode { get; set; } = TheatreCamera.Chase;

    /// <summary>The orbit's turn round the rickshaw, in radians (0: from behind it when it faces +Z).</summary>
    public float OrbitYaw { get; private set; } = MathF.PI;

    /// <summary>The orbit's height angle, in radians above the horizontal.</summary>
    public float OrbitPitch { get; private set; } = 0.35f;

    /// <summary>The orbit's distance from the rickshaw, in metres.</summary>
    public float OrbitDistance { get; private set; } = 12f;

    /// <summary>The road point the roadside camera stands by, or -1 before it has looked.</summary>
    public int Pole => _pole;

    /// <summary>Cuts from one roadside camera to another so far.</summary>
    public int Cuts { get; private set; }

    /// <summary>Goes to the next camera in the order of <see cref="TheatreCamera"/>.</summary>
    public void NextMode() => Mode = (TheatreCamera)(((int)Mode + 1) % 4);

    /// <summary>Turns and zooms the orbit: a drag of the mouse in pixels, and wheel notches (forward zooms in).</summary>
    public void Orbit(Vector2 drag, float wheel)
    {
        OrbitYaw -= drag.X * 0.008f;
        OrbitPitch = Math.Clamp(OrbitPitch + drag.Y * 0.006f, OrbitMinPitch, OrbitMaxPitch);
        OrbitDistance = Math.Clamp(OrbitDistance * MathF.Pow(0.88f, wheel), OrbitMinDistance, OrbitMaxDistance);
    }

    /// <summary>The view for the rickshaw at <paramref name="subject"/>, or null for the scene's own camera (the chase view, or no rickshaw to look at).</summary>
    public SceneView? View(Transform? subject)
    {
        if (Mode == TheatreCamera.Chase || subject is null)
        {
            return null;
        }

        var at = subject.Position;
        switch (Mode)
        {
            case TheatreCamera.Hood:
                // Where the driving view's own hood view sits: over the cowl, in front of the windscreen, looking a little down the road.
                var turn = subject.Rotation;
                var eye = at + Vector3.Transform(HoodSeat, turn);
                return new SceneView(eye, Vector3.Normalize(Vector3.Transform(new Vector3(0f, -MathF.Tan(HoodPitch), 1f), turn)), Vector3.Transform(Vector3.UnitY, turn), 64f);
            case TheatreCamera.Orbit:
                var target = at + new Vector3(0f, 1f, 0f);
                var offset = new Vector3(MathF.Sin(OrbitYaw) * MathF.Cos(OrbitPitch), MathF.Sin(OrbitPitch), MathF.Cos(OrbitYaw) * MathF.Cos(OrbitPitch)) * OrbitDistance;
                return Looking(target + offset, target, 60f);
            default:
                var pole = PoleFor(at);
                if (pole < 0)
                {
                    return null;
                }

                var lens = PolePosition(pole);
                // Farther away the shot closes in, as a roadside camera's zoom would.
                var fov = Math.Clamp(900f / MathF.Max(1f, Vector3.Distance(lens, at)), 18f, 60f);
                return Looking(lens, at + new Vector3(0f, 0.8f, 0f), fov);
        }
    }

    /// <summary>The road point whose camera shows <paramref name="at"/>: the nearest, unless the one in use is nearly as near.</summary>
    public int PoleFor(Vector3 at)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < roadPoints.Count; i++)
        {
            var d = Vector3.DistanceSquared(PolePosition(i), at);
            if (d < bestDistance)
            {
                (best, bestDistance) = (i, d);
            }
        }

        if (_pole >= 0 && best != _pole)
        {
            var current = Vector3.Distance(PolePosition(_pole), at);
            if (MathF.Sqrt(bestDistance) > current * CutMargin)
            {
                return _pole;
            }
        }

        if (best != _pole && _pole >= 0)
        {
            Cuts++;
        }

        _pole = best;
        return best;
    }

    /// <summary>Where the camera of road point <paramref name="index"/> stands.</summary>
    public Vector3 PolePosition(int index) => roadPoints[index] + new Vector3(PoleOffset, PoleHeight, PoleOffset);

    private static SceneView Looking(Vector3 eye, Vector3 target, float fov)
    {
        var forward = target - eye;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // Straight up or down the up vector is taken from the side.
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return new SceneView(eye, forward, up, fov);
    }
}
