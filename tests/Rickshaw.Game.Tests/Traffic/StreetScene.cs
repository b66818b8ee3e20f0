using System.Numerics;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Traffic;

/// <summary>A level with the phone answered and the streets emptied, for set pieces of traffic and people round the rickshaw.</summary>
internal sealed class StreetScene : IDisposable
{
    public StreetScene(int level = 2, bool clear = true)
    {
        Mission = new MissionSession(level);
        Life = SceneManager.ActiveScene.FindObjectOfType<CityLife>() ?? throw new InvalidOperationException("The gameplay scene has no city life.");
        if (clear)
        {
            Life.ClearStreets();
        }
    }

    public MissionSession Mission { get; }

    public CityLife Life { get; }

    public Transform Rickshaw => Mission.Rickshaw.Transform;

    public PhysicsBody Body => Mission.Rickshaw.GetComponent<PhysicsBody>()!;

    public TrafficVehicle First(VehicleKind kind) => Array.Find(Life.Vehicles, v => v.Kind == kind && !v.Active)!;

    /// <summary>The first lane of a straight street that runs on at least this far to its next junction (no ring).</summary>
    public Lane LongLane(float length = 45f) => Array.Find(Life.Network.Lanes, l =>
        !l.Ring && l.RunLength >= length && l.Opposite >= 0 && MathF.Abs(l.Start.X) < 250f && MathF.Abs(l.Start.Z) < 250f)!;

    /// <summary>Where along the street from a lane's start a distance lands: the lane it lands on and how far into it.</summary>
    public (Lane Lane, float S) Along(Lane lane, float d)
    {
        while (d > lane.Length && lane.Next.Length == 1)
        {
            var c = Life.Network.Connectors[lane.Next[0]];
            d -= lane.Length + c.Length;
            lane = Life.Network.Lanes[c.Out];
        }

        return (lane, Math.Clamp(d, 0f, lane.Length));
    }

    /// <summary>Puts a vehicle of the pool on a street, so far from a lane's start.</summary>
    public TrafficVehicle Put(TrafficVehicle v, Lane lane, float d, float speed)
    {
        var (on, s) = Along(lane, d);
        return Life.Put(v, on, s, speed);
    }

    /// <summary>Puts the rickshaw on a street, so far from a lane's start, facing along it, on the lane's line.</summary>
    public void PlaceRickshaw(Lane lane, float d, float heading = 0f, float sideways = 0f, float speed = 0f)
    {
        var dir = Vector3.Transform(lane.Dir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        Rickshaw.Position = lane.Start + (lane.Dir * d) - (lane.Left * sideways) + new Vector3(0, 0.05f, 0);
        Rickshaw.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        Mission.Vehicle.Halt();
        Body.Velocity = dir * speed;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Whether the footprints of two vehicles overlap, measured to within a hand's breadth.</summary>
    public static bool Touching(TrafficVehicle a, TrafficVehicle b) =>
        CityLife.Overlaps(a.Position, a.Forward, a.Traits.HalfLength - 0.1f, a.Traits.HalfWidth - 0.1f, b.Position, b.Forward, b.Traits.HalfLength - 0.1f, b.Traits.HalfWidth - 0.1f);

    public void Dispose() => Mission.Dispose();
}
