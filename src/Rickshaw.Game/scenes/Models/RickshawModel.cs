using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>
/// The three-wheeled auto-rickshaw built from boxes and cylinders: forward +Z, Y up, origin on the
/// ground at the centre of its footprint. The wheels are child objects pivoting at their hubs so a
/// vehicle can spin them (about local X) and steer the front one (about Y).
/// </summary>
public static class RickshawModel
{
    /// <summary>Name of the front (steering) wheel's object.</summary>
    public const string WheelFront = "WheelFront";

    /// <summary>Name of the left rear wheel's object.</summary>
    public const string WheelRearLeft = "WheelRearLeft";

    /// <summary>Name of the right rear wheel's object.</summary>
    public const string WheelRearRight = "WheelRearRight";

    /// <summary>Radius of every wheel, for a vehicle that turns wheel spin into distance.</summary>
    public const float WheelRadius = 0.27f;

    /// <summary>Number of models: rickshaw 0 and rickshaw 1.</summary>
    public const int Count = 2;

    /// <summary>Height of the top of the passengers' bench cushion above the ground.</summary>
    public const float BenchTop = 0.8f;

    /// <summary>Height of the top of the driver's saddle above the ground.</summary>
    public const float SaddleTop = 0.88f;

    /// <summary>Height of the underside of the canopy's roof: headroom for a seated passenger with a turban.</summary>
    public const float RoofUnderside = 1.9f;

    /// <summary>Width (X), height (Y) and length (Z) of the whole model.</summary>
    public static Vector3 Size { get; } = new(1.4f, 2f, 2.6f);

    /// <summary>Where the front wheel's hub sits, relative to the model's origin.</summary>
    public static Vector3 FrontWheelHub { get; } = new(0f, WheelRadius, 0.92f);

    /// <summary>Where the left rear wheel's hub sits; the right one mirrors it in X.</summary>
    public static Vector3 RearLeftWheelHub { get; } = new(-0.6f, WheelRadius, -0.78f);

    // Meshes depend only on the number, so each is built once and shared by every copy of the model
    // (the selection screen and the level both show the same rickshaws). Lazy keeps that safe when a
    // scene is built on a loader's worker.
    private static readonly Lazy<Parts>[] Cache =
    [
        new(() => BuildParts(Livery.Classic)),
        new(() => BuildParts(Livery.Sport)),
    ];

    /// <summary>Creates rickshaw <paramref name="number"/> (0 classic green and yellow, 1 black and yellow sport) as an object tree, a root of <paramref name="scene"/>.</summary>
    public static GameObject Create(int number, Scene scene)
    {
        var parts = PartsOf(number);
        return Assemble(new GameObject(scene, "Rickshaw" + number), parts);
    }

    /// <summary>Creates rickshaw <paramref name="number"/> (0 classic green and yellow, 1 black and yellow sport) as an object tree under <paramref name="parent"/>.</summary>
    public static GameObject Create(int number, GameObject parent)
    {
        var parts = PartsOf(number);
        return Assemble(new GameObject("Rickshaw" + number, parent), parts);
    }

    private static Parts PartsOf(int number)
    {
        if ((uint)number >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, $"There are rickshaws 0 to {Count - 1} only.");
        }

        return Cache[number].Value;
    }

    private static GameObject Assemble(GameObject root, Parts parts)
    {
        Part(root, "Body", parts.Body, Vector3.Zero, lit: true);
        Part(root, "Canopy", parts.Canopy, Vector3.Zero, lit: true);
        Part(root, "Windscreen", parts.Windscreen, Vector3.Zero, lit: true);
        Part(root, "Bench", parts.Bench, Vector3.Zero, lit: true);
        Part(root, "Headlight", parts.Headlight, Vector3.Zero, lit: false);
        Part(root, WheelFront, parts.Wheel, FrontWheelHub, lit: true);
        Part(root, WheelRearLeft, parts.Wheel, RearLeftWheelHub, lit: true);
        Part(root, WheelRearRight, parts.Wheel, RearLeftWheelHub with { X = -RearLeftWheelHub.X }, lit: true);
        return root;
    }

    private static void Part(GameObject root, string name, Mesh mesh, Vector3 at, bool lit)
    {
        var go = new GameObject(name, root);
        go.Transform.LocalPosition = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Lit = lit;
    }

    private sealed record Livery(
        string Name, Color32 Lower, Color32 Upper, Color32 Canopy, Color32 Stripe, Color32 Trim, Color32 Seat, Color32 Rim, bool SportKit)
    {
        public static readonly Livery Classic = new(
            "Classic", Color32.Hex(0x1E7B3C), Color32.Hex(0xF2C230), Color32.Hex(0xF2C230), Color32.Hex(0xF2C230),
            Color32.Hex(0x2A2A2A), Color32.Hex(0x5A3A22), Color32.Hex(0x9AA0A6), SportKit: false);

        public static readonly Livery Sport = new(
            "Sport", Color32.Hex(0x17171B), Color32.Hex(0x17171B), Color32.Hex(0xF5C518), Color32.Hex(0xF5C518),
            Color32.Hex(0xD8DDE3), Color32.Hex(0xB3262E), Color32.Hex(0xD8DDE3), SportKit: true);
    }

    private sealed record Parts(Mesh Body, Mesh Canopy, Mesh Windscreen, Mesh Bench, Mesh Headlight, Mesh Wheel);

    private static readonly Color32 Rubber = Color32.Hex(0x1A1A1A);
    private static readonly Color32 Dark = Color32.Hex(0x26282C);
    private static readonly Color32 Glass = Color32.Hex(0x4E7590);
    private static readonly Color32 Lamp = Color32.Hex(0xFFF4C8);

    private static Parts BuildParts(Livery l)
    {
        return new Parts(Body(l), Canopy(l), Windscreen(l), Bench(l), Headlight(l), Wheel(l));
    }

    private static Mesh Body(Livery l)
    {
        var mb = new MeshBuilder($"Rickshaw{l.Name}Body");

        // Chassis floor and the rear tub that carries the passengers: the widest part, over the rear axle.
        mb.AddBox(new Vector3(0, 0.36f, -0.15f), new Vector3(1.0f, 0.08f, 2.1f), Dark);
        mb.AddBox(new Vector3(0, 0.62f, -0.78f), new Vector3(1.28f, 0.46f, 1.0f), l.Lower);
        mb.AddBox(new Vector3(0, 0.86f, -0.78f), new Vector3(1.3f, 0.04f, 1.02f), l.Stripe);

        // Rear mudguards over both rear wheels.
        for (var side = -1; side <= 1; side += 2)
        {
            mb.AddBox(new Vector3(side * 0.6f, 0.58f, -0.78f), new Vector3(0.2f, 0.05f, 0.66f), l.Lower.Shade(0.85f));
            mb.AddBox(new Vector3(side * 0.6f, 0.45f, -0.46f), new Vector3(0.2f, 0.26f, 0.04f), l.Lower.Shade(0.85f));
        }

        // Driver's bay: a footboard narrowing towards the nose, with low side skirts.
        mb.AddBox(new Vector3(0, 0.44f, 0.32f), new Vector3(1.0f, 0.08f, 0.9f), l.Lower);
        for (var side = -1; side <= 1; side += 2)
        {
            mb.AddBox(new Vector3(side * 0.5f, 0.56f, 0.3f), new Vector3(0.04f, 0.2f, 0.86f), l.Lower);
            mb.AddBox(new Vector3(side * 0.51f, 0.67f, 0.3f), new Vector3(0.04f, 0.03f, 0.86f), l.Stripe);
        }

        // The nose: a tapered cowl over the front wheel up to the dashboard under the windscreen.
        Frustum(mb, new Vector3(0, 0.62f, 0.8f), new Vector2(0.6f, 0.44f), new Vector3(0, 1.12f, 1.04f), new Vector2(0.86f, 0.5f), l.Lower);
        Frustum(mb, new Vector3(0, 1.12f, 1.02f), new Vector2(0.86f, 0.48f), new Vector3(0, 1.16f, 1.0f), new Vector2(0.88f, 0.46f), l.Stripe);
        mb.AddBox(new Vector3(0, 1.05f, 0.72f), new Vector3(0.88f, 0.12f, 0.3f), Dark);

        // Front mudguard and the fork that holds the front wheel.
        mb.AddBox(new Vector3(0, 0.58f, 0.92f), new Vector3(0.22f, 0.05f, 0.62f), l.Lower.Shade(0.85f));
        for (var side = -1; side <= 1; side += 2)
        {
            mb.AddBox(new Vector3(side * 0.1f, 0.45f, 0.92f), new Vector3(0.035f, 0.36f, 0.05f), Dark);
        }

        // Handlebar across the dash, with grips.
        mb.AddBox(new Vector3(0, 1.16f, 0.62f), new Vector3(0.04f, 0.1f, 0.04f), Dark);
        mb.AddBox(new Vector3(0, 1.21f, 0.6f), new Vector3(0.7f, 0.035f, 0.035f), l.SportKit ? l.Trim : Dark);
        mb.AddBox(new Vector3(-0.33f, 1.21f, 0.6f), new Vector3(0.1f, 0.05f, 0.05f), Rubber);
        mb.AddBox(new Vector3(0.33f, 1.21f, 0.6f), new Vector3(0.1f, 0.05f, 0.05f), Rubber);

        // Rear: number plate and tail lamps.
        mb.AddBox(new Vector3(0, 0.56f, -1.29f), new Vector3(0.4f, 0.14f, 0.02f), Color32.Hex(0xF4F0E0));
        for (var side = -1; side <= 1; side += 2)
        {
            mb.AddBox(new Vector3(side * 0.52f, 0.72f, -1.29f), new Vector3(0.12f, 0.08f, 0.02f), Color32.Hex(0xC0262B));
        }

        if (l.SportKit)
        {
            // Chrome: a nose guard, side rails along the tub and a rear bumper.
            for (var side = -1; side <= 1; side += 2)
            {
                mb.AddBox(new Vector3(side * 0.22f, 0.75f, 1.27f), new Vector3(0.04f, 0.5f, 0.04f), l.Trim);
                mb.AddBox(new Vector3(side * 0.655f, 0.72f, -0.78f), new Vector3(0.03f, 0.04f, 0.96f), l.Trim);
                mb.AddBox(new Vector3(side * 0.48f, 1.3f, 0.66f), new Vector3(0.1f, 0.06f, 0.02f), l.Trim); // mirrors
            }

            mb.AddBox(new Vector3(0, 0.98f, 1.27f), new Vector3(0.5f, 0.04f, 0.04f), l.Trim);
            mb.AddBox(new Vector3(0, 0.64f, 1.27f), new Vector3(0.5f, 0.04f, 0.04f), l.Trim);
            mb.AddBox(new Vector3(0, 0.44f, -1.3f), new Vector3(1.2f, 0.06f, 0.05f), l.Trim);
        }
        else
        {
            mb.AddBox(new Vector3(0, 0.44f, -1.3f), new Vector3(1.1f, 0.06f, 0.05f), Dark);
        }

        return mb.BuildSingle();
    }

    private static Mesh Canopy(Livery l)
    {
        var mb = new MeshBuilder($"Rickshaw{l.Name}Canopy");

        // A roof that overhangs the tub and curves down at the back, as the canvas hoods do.
        const float Roof = RoofUnderside + 0.04f;
        mb.AddBox(new Vector3(0, Roof, -0.22f), new Vector3(1.38f, 0.08f, 1.9f), l.Canopy);
        mb.AddBox(new Vector3(0, Roof + 0.045f, -0.22f), new Vector3(1.1f, 0.03f, 1.7f), l.Canopy.Shade(0.93f));
        Frustum(mb, new Vector3(0, 0.9f, -1.27f), new Vector2(1.3f, 0.04f), new Vector3(0, Roof - 0.02f, -1.15f), new Vector2(1.38f, 0.04f), l.Canopy);
        mb.AddBox(new Vector3(0, 1.4f, -1.3f), new Vector3(0.6f, 0.22f, 0.02f), Glass.Shade(0.7f)); // rear window

        // Upper side panels of the passenger tub, canvas coloured.
        for (var side = -1; side <= 1; side += 2)
        {
            mb.AddBox(new Vector3(side * 0.66f, 1.1f, -0.98f), new Vector3(0.03f, 0.45f, 0.58f), l.Canopy.Shade(0.9f));
        }

        // Pillars: two at the windscreen, two at the rear corners.
        for (var side = -1; side <= 1; side += 2)
        {
            mb.AddBox(new Vector3(side * 0.44f, (1.12f + Roof) / 2, 0.86f), new Vector3(0.04f, Roof - 1.12f, 0.04f), Dark);
            mb.AddBox(new Vector3(side * 0.64f, (0.87f + Roof) / 2, -0.66f), new Vector3(0.04f, Roof - 0.87f, 0.04f), Dark);
        }

        // A stripe along the roof's edge.
        for (var side = -1; side <= 1; side += 2)
        {
            mb.AddBox(new Vector3(side * 0.695f, Roof - 0.02f, -0.22f), new Vector3(0.02f, 0.04f, 1.9f), l.SportKit ? l.Lower : Dark);
        }

        return mb.BuildSingle();
    }

    private static Mesh Windscreen(Livery l)
    {
        var mb = new MeshBuilder($"Rickshaw{l.Name}Windscreen");
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.18f);
        mb.AddBox(new Vector3(0, 1.52f, 0.9f), new Vector3(0.84f, 0.7f, 0.02f), Glass, tilt);
        mb.AddBox(new Vector3(0, 1.88f, 0.85f), new Vector3(0.88f, 0.04f, 0.04f), l.SportKit ? l.Trim : Dark, tilt);
        mb.AddBox(new Vector3(0, 1.17f, 0.94f), new Vector3(0.88f, 0.04f, 0.04f), l.SportKit ? l.Trim : Dark, tilt);
        mb.AddBox(new Vector3(0.12f, 1.2f, 0.95f), new Vector3(0.3f, 0.015f, 0.02f), Dark); // wiper
        return mb.BuildSingle();
    }

    private static Mesh Bench(Livery l)
    {
        var mb = new MeshBuilder($"Rickshaw{l.Name}Bench");

        // The passengers' bench across the tub, with its backrest against the hood.
        // Low in the tub, so that a seated passenger's head stays under the roof.
        mb.AddBox(new Vector3(0, BenchTop - 0.06f, -0.86f), new Vector3(1.12f, 0.12f, 0.52f), l.Seat);
        mb.AddBox(new Vector3(0, BenchTop + 0.2f, -1.16f), new Vector3(1.12f, 0.42f, 0.1f), l.Seat.Shade(0.9f));

        // The driver's saddle ahead of it, on a post from the floor.
        mb.AddBox(new Vector3(0, (0.4f + SaddleTop - 0.1f) / 2, 0.12f), new Vector3(0.08f, SaddleTop - 0.5f, 0.08f), Dark);
        mb.AddBox(new Vector3(0, SaddleTop - 0.05f, 0.12f), new Vector3(0.5f, 0.1f, 0.36f), l.Seat);
        mb.AddBox(new Vector3(0, SaddleTop + 0.09f, -0.06f), new Vector3(0.5f, 0.22f, 0.06f), l.Seat.Shade(0.9f));
        return mb.BuildSingle();
    }

    private static Mesh Headlight(Livery l)
    {
        var mb = new MeshBuilder($"Rickshaw{l.Name}Headlight");
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        mb.AddCylinder(new Vector3(0, 0.95f, 1.23f), 0.1f, 0.05f, Lamp, 14, facing);
        if (l.SportKit)
        {
            // Twin fog lamps low on the nose.
            mb.AddCylinder(new Vector3(-0.12f, 0.7f, 1.3f), 0.045f, 0.03f, Lamp, 10, facing);
            mb.AddCylinder(new Vector3(0.12f, 0.7f, 1.3f), 0.045f, 0.03f, Lamp, 10, facing);
        }

        // Indicators at the top of the cowl's corners.
        mb.AddBox(new Vector3(-0.4f, 1.13f, 1.03f), new Vector3(0.08f, 0.05f, 0.04f), Color32.Hex(0xFFA31A));
        mb.AddBox(new Vector3(0.4f, 1.13f, 1.03f), new Vector3(0.08f, 0.05f, 0.04f), Color32.Hex(0xFFA31A));
        return mb.BuildSingle();
    }

    private static Mesh Wheel(Livery l)
    {
        // Built around the hub with the axle along X; spokes make a spinning wheel read as spinning.
        var mb = new MeshBuilder($"Rickshaw{l.Name}Wheel");
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        mb.AddCylinder(Vector3.Zero, WheelRadius, 0.15f, Rubber, 16, axle);
        mb.AddCylinder(Vector3.Zero, WheelRadius * 0.62f, 0.16f, l.Rim, 12, axle);
        mb.AddCylinder(Vector3.Zero, WheelRadius * 0.2f, 0.17f, Dark, 8, axle);
        for (var k = 0; k < 3; k++)
        {
            var spoke = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * MathF.PI / 3);
            mb.AddBox(Vector3.Zero, new Vector3(0.165f, WheelRadius * 1.16f, 0.035f), Dark, spoke);
        }

        return mb.BuildSingle();
    }

    // A box whose bottom and top rectangles differ: the rickshaw's nose and hood taper.
    private static void Frustum(MeshBuilder mb, Vector3 bottomCenter, Vector2 bottomSize, Vector3 topCenter, Vector2 topSize, Color32 color)
    {
        // Corners by bits: x (1 = +X), y (2 = top), z (4 = +Z); each rectangle is X by Z.
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var top = (i & 2) != 0;
            var center = top ? topCenter : bottomCenter;
            var size = top ? topSize : bottomSize;
            c[i] = center + new Vector3(((i & 1) != 0 ? 0.5f : -0.5f) * size.X, 0, ((i & 4) != 0 ? 0.5f : -0.5f) * size.Y);
        }

        mb.AddQuad(c[4], c[5], c[7], c[6], color); // +Z
        mb.AddQuad(c[1], c[0], c[2], c[3], color); // -Z
        mb.AddQuad(c[5], c[1], c[3], c[7], color); // +X
        mb.AddQuad(c[0], c[4], c[6], c[2], color); // -X
        mb.AddQuad(c[6], c[7], c[3], c[2], color); // top
        mb.AddQuad(c[0], c[1], c[5], c[4], color); // bottom
    }
}
