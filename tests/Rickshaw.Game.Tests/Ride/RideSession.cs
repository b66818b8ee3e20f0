using System.Numerics;
using Rickshaw.Game.Ride;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Ride;

/// <summary>
/// The third level, its streets emptied, with Meena picked up and seated, the rickshaw then put on a long straight street
/// running north (x = −222, from z = −260), stopped, with the player's keys in hand.
/// </summary>
internal sealed class RideSession : IDisposable
{
    /// <summary>The street's start: the kerb lane of the second north–south road.</summary>
    public static readonly Vector3 Street = new(-222f, 0.05f, -260f);

    public RideSession(int rickshaw = 0, bool pickUp = true)
    {
        S = new MissionSession(2, rickshaw);

        // The set pieces measure the drive against the scenery alone: no traffic or people about.
        SceneManager.ActiveScene.FindObjectOfType<Rickshaw.Game.Traffic.CityLife>()?.ClearStreets();
        if (pickUp)
        {
            S.FillAndAct();
            S.Board(2);
        }

        PutAt(Street, 0f);
    }

    public MissionSession S { get; }

    public RideComfort Ride => S.Gm.Ride!;

    public Transform T => S.Rickshaw.Transform;

    public PhysicsBody Body => S.Rickshaw.GetComponent<PhysicsBody>()!;

    public float Speed => S.Vehicle.Speed;

    /// <summary>Stops the rickshaw at <paramref name="at"/>, heading <paramref name="degrees"/> from north towards east, and lets it settle.</summary>
    public void PutAt(Vector3 at, float degrees)
    {
        Keys(w: false, s: false);
        T.Position = at;
        T.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        S.Vehicle.Halt();
        S.Vehicle.inputEnabled = true;
        S.Steps(30);
    }

    /// <summary>Holds W, S or neither (the arrow keys are left alone).</summary>
    public void Keys(bool w, bool s)
    {
        if (w)
        {
            S.Hold(Key.W);
        }
        else
        {
            S.Release(Key.W);
        }

        if (s)
        {
            S.Hold(Key.S);
        }
        else
        {
            S.Release(Key.S);
        }
    }

    /// <summary>Full throttle until <paramref name="speed"/> m/s, then off the throttle.</summary>
    public void SpeedUpTo(float speed)
    {
        Keys(w: true, s: false);
        S.StepsUntil(() => Speed >= speed, 60 * 15);
        Keys(w: false, s: false);
    }

    /// <summary>S held until the rickshaw stands, then let go; a few steps more for the stop to end.</summary>
    public void BrakeToAStop()
    {
        Keys(w: false, s: true);
        S.StepsUntil(() => Speed < 0.3f, 60 * 10);
        Keys(w: false, s: false);
        S.Steps(30);
    }

    /// <summary>A post of the given size standing on the road <paramref name="ahead"/> m in front of the rickshaw (scenery, as the city's are).</summary>
    public GameObject PostAhead(float ahead, Vector3 size)
    {
        var post = new GameObject(SceneManager.ActiveScene, "TestPost");
        post.Transform.Position = T.Position + (T.Forward * ahead) + new Vector3(0f, size.Y / 2f, 0f);
        post.Transform.Rotation = T.Rotation;
        post.AddComponent<BoxCollider>().Size = size;
        return post;
    }

    public void Dispose() => S.Dispose();
}
