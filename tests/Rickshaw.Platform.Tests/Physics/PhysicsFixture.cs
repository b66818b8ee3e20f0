using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Physics;

/// <summary>Builds boxes, bodies and zones into the live scene of the current engine.</summary>
internal static class Build
{
    /// <summary>A box collider on a new object: scenery, a zone when <paramref name="trigger"/>, or a part of a body above it.</summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, GameObject? parent = null)
    {
        var go = parent is null ? new GameObject(SceneManager.ActiveScene, name) : new GameObject(name, parent);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A dynamic body with one box and a <see cref="ZoneLog"/>.</summary>
    public static PhysicsBody Body(string name, Vector3 position, Vector3? size = null, bool gravity = true)
    {
        var box = Box(name, position, size);
        var body = box.GameObject.AddComponent<PhysicsBody>();
        body.UseGravity = gravity;
        box.GameObject.AddComponent<ZoneLog>();
        return body;
    }

    public static ZoneLog Log(this PhysicsBody body) => body.GetComponent<ZoneLog>()!;
}

/// <summary>Records the zone callbacks and physics steps of its object; can act in each step.</summary>
internal sealed class ZoneLog : Behaviour
{
    public List<string> Events { get; } = new();

    public int Steps { get; private set; }

    public Action<ZoneLog>? EachStep { get; set; }

    public int Count(string e) => Events.Count(x => x == e);

    /// <summary>The events since the last call.</summary>
    public List<string> Take()
    {
        var taken = new List<string>(Events);
        Events.Clear();
        return taken;
    }

    protected override void FixedUpdate()
    {
        Steps++;
        EachStep?.Invoke(this);
    }

    protected override void OnZoneEnter(Collider zone) => Events.Add("enter " + zone.GameObject.Name);

    protected override void OnZoneStay(Collider zone) => Events.Add("stay " + zone.GameObject.Name);

    protected override void OnZoneExit(Collider zone) => Events.Add("exit " + zone.GameObject.Name);
}
