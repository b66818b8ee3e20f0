using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

/// <summary>
/// Feels the rickshaw's hard hits: when it loses a lot of speed in a few physics steps it plays a
/// thud as loud as the hit was hard and notes the hit, which the chase camera shakes the picture
/// for. It only reads the body; nothing of the run depends on it.
/// </summary>
public sealed class CrashFeel : Behaviour
{
    /// <summary>The speed, m/s, that must go within <see cref="Window"/> steps for a hit to count: far more than the brakes take.</summary>
    public const float HardHit = 3f;

    /// <summary>The number of physics steps a hit's loss of speed is measured over.</summary>
    public const int Window = 3;

    // The loss of speed at which the thud is at its loudest, and the quietest a hit sounds.
    private const float LoudestAt = 12f;
    private const float Quietest = 0.15f;

    // Within this time of a hit no new one counts.
    private const float Settle = 0.5f;

    // Speed and position at the last steps, to tell a hit from the reset's jump or a standstill.
    private readonly float[] _speeds = new float[Window + 1];
    private readonly Vector3[] _positions = new Vector3[Window + 1];
    private int _steps;

    /// <summary>Plays the thud of a hit.</summary>
    public AudioSource? Thud { get; set; }

    /// <summary>The speed the last hard hit cost, m/s (0 before any).</summary>
    public float LastHitSpeedLost { get; private set; }

    /// <summary>When the last hard hit came, in game time.</summary>
    public double LastHitTime { get; private set; } = double.NegativeInfinity;

    /// <summary>How many hard hits there have been.</summary>
    public int Hits { get; private set; }

    /// <summary>The thud's loudness for a hit that cost <paramref name="speedLost"/> m/s: rising with it to full at 12 m/s (about 43 km/h).</summary>
    public static float Loudness(float speedLost) => Math.Clamp(speedLost / LoudestAt, Quietest, 1f);

    /// <inheritdoc/>
    protected override void OnEnable() => _steps = 0;

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (GetComponent<PhysicsBody>() is not { } body || body.FreezeAll || body.IsKinematic)
        {
            // Held for a passenger or placed by the game: a stop that is nobody's hit.
            _steps = 0;
            return;
        }

        var velocity = body.Velocity;
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        var position = Transform.Position;
        var slot = _steps % (Window + 1);
        var oldest = (_steps + 1) % (Window + 1);
        _speeds[slot] = speed;
        _positions[slot] = position;
        _steps++;
        if (_steps <= Window)
        {
            return;
        }

        var before = _speeds[oldest];
        var lost = before - speed;

        // Put back on the road (a jump further than the speed carries it): no hit.
        var moved = Vector3.Distance(_positions[oldest], position);
        var jumped = moved > (before * Time.FixedDelta * Window) + 0.5f;
        if (lost < HardHit || jumped)
        {
            return;
        }

        // The steps of one hit: as the loss over the window grows, the hit (and its thud) grows with
        // it, and a later, harder hit counts as a new one once this has settled.
        var now = Time.Now;
        if (now - LastHitTime < Settle)
        {
            if (lost > LastHitSpeedLost && now - LastHitTime < Time.FixedDelta * (Window + 1))
            {
                LastHitSpeedLost = lost;
                if (Thud is { } growing)
                {
                    growing.Volume = Loudness(lost);
                }
            }

            return;
        }

        LastHitTime = now;
        LastHitSpeedLost = lost;
        Hits++;
        if (Thud is { } thud)
        {
            thud.Volume = Loudness(lost);
            thud.Play();
        }
    }
}
