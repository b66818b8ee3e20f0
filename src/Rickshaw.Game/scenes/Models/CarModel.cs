using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Models;

/// <summary>The body styles of the city's cars.</summary>
internal enum CarStyle
{
    Hatchback,
    Sedan,
    Taxi,
    Police,
    Wreck,
}

/// <summary>
/// A small car built from boxes and cylinders, forward +Z, origin on the ground at its centre. The
/// same shapes serve the parked cars (merged into the city's chunks), the police car and the wreck.
/// </summary>
internal static class CarModel
{
    public const float Length = 3.9f;
    public const float Width = 1.7f;
    public const float Height = 1.5f;

    private static readonly Color32 Glass = Color32.Hex(0x2B3A48);
    private static readonly Color32 Tyre = Color32.Hex(0x18181A);
    private static readonly Color32 Hub = Color32.Hex(0xA8ADB3);
    private static readonly Color32 Lamp = Color32.Hex(0xFFF1C2);
    private static readonly Color32 Tail = Color32.Hex(0xB3202A);
    private static readonly Color32 Soot = Color32.Hex(0x2A2624);

    /// <summary>Adds a car's shapes, placed by <paramref name="world"/>.</summary>
    public static void Add(MeshBuilder mb, Matrix4x4 world, Color32 paint, CarStyle style)
    {
        var wreck = style == CarStyle.Wreck;
        var body = wreck ? Color32.Hex(0x4A3A30) : paint;
        var roofDrop = wreck ? 0.22f : 0f;
        var sedan = style is CarStyle.Sedan or CarStyle.Taxi or CarStyle.Police or CarStyle.Wreck;
        var cabinLength = sedan ? 1.9f : 2.2f;
        var cabinZ = sedan ? -0.15f : -0.35f;

        // Lower body, bonnet line and the cabin with its glass band. Nothing ever looks at a car from
        // below, and whatever sits on another part leaves out the face it sits on.
        mb.AddBox(new Vector3(0, 0.55f, 0), new Vector3(Width, 0.6f, Length), body, null, world, BoxFaces.Standing);
        mb.AddBox(new Vector3(0, 0.27f, 0), new Vector3(Width - 0.1f, 0.1f, Length - 0.3f), Tyre, null, world, BoxFaces.Standing);
        mb.AddBox(new Vector3(0, 1.02f - roofDrop / 2, cabinZ), new Vector3(Width - 0.16f, 0.36f - roofDrop, cabinLength), wreck ? Soot : Glass, null, world, BoxFaces.Standing);
        mb.AddBox(new Vector3(0, 1.25f - roofDrop, cabinZ), new Vector3(Width - 0.2f, 0.08f, cabinLength - 0.1f), body, null, world, BoxFaces.Standing);

        // Pillars between the windows read as a real cabin from the street.
        for (var side = -1; side <= 1; side += 2)
        {
            mb.AddBox(new Vector3(side * (Width / 2 - 0.1f), 1.02f - roofDrop / 2, cabinZ), new Vector3(0.05f, 0.36f - roofDrop, 0.08f), body, null, world,
                BoxFaces.Front | BoxFaces.Back | BoxFaces.Left | BoxFaces.Right);
        }

        // Wheels: the axle turns the cylinder's top end to -X. Only the outer end shows.
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2)
            {
                var hub = new Vector3(sx * (Width / 2 - 0.12f), 0.32f, sz * (Length / 2 - 0.7f));
                mb.AddCylinder(hub, 0.32f, 0.22f, Tyre, 8, axle, world, sx < 0 ? CylinderCaps.Top : CylinderCaps.Bottom);
                // The hub only on the outer side: a flat disc is all the street ever sees of it.
                mb.AddBox(hub + new Vector3(sx * 0.115f, 0, 0), new Vector3(0.01f, 0.3f, 0.3f), wreck ? Soot : Hub, null, world, sx < 0 ? BoxFaces.Left : BoxFaces.Right);
            }
        }

        if (!wreck)
        {
            // Head and tail lamps and a dark grille, flat on the body's ends.
            for (var side = -1; side <= 1; side += 2)
            {
                mb.AddBox(new Vector3(side * 0.58f, 0.66f, Length / 2), new Vector3(0.32f, 0.14f, 0.04f), Lamp, null, world, BoxFaces.Front);
                mb.AddBox(new Vector3(side * 0.62f, 0.7f, -Length / 2), new Vector3(0.26f, 0.14f, 0.04f), Tail, null, world, BoxFaces.Back);
            }

            mb.AddBox(new Vector3(0, 0.5f, Length / 2), new Vector3(0.7f, 0.16f, 0.04f), Tyre, null, world, BoxFaces.Front);
        }

        switch (style)
        {
            case CarStyle.Taxi:
                // The city's black-and-yellow taxis: yellow roof, black lower doors.
                mb.AddBox(new Vector3(0, 1.25f, cabinZ), new Vector3(Width - 0.18f, 0.09f, cabinLength - 0.08f), Color32.Hex(0xF2C230), null, world);
                mb.AddBox(new Vector3(0, 0.42f, 0), new Vector3(Width + 0.01f, 0.3f, Length - 0.8f), Color32.Hex(0x1B1B1B), null, world);
                break;
            case CarStyle.Police:
                // White body with a blue band and "police" striping; the light bar is its own object.
                mb.AddBox(new Vector3(0, 0.62f, 0), new Vector3(Width + 0.01f, 0.14f, Length - 0.4f), Color32.Hex(0x1F4FA8), null, world);
                mb.AddBox(new Vector3(0, 0.36f, Length / 2 + 0.05f), new Vector3(Width, 0.14f, 0.1f), Tyre, null, world);
                break;
            case CarStyle.Wreck:
                // Crumpled bonnet pushed up, a door hanging open and a burnt patch.
                mb.AddBox(new Vector3(0, 0.95f, 1.35f), new Vector3(Width - 0.1f, 0.12f, 1.0f), body.Shade(0.8f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f), world);
                mb.AddBox(new Vector3(Width / 2 + 0.45f, 0.7f, 0.1f), new Vector3(0.06f, 0.55f, 1.0f), body.Shade(0.9f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f), world);
                mb.AddBox(new Vector3(0, 0.86f, 0.9f), new Vector3(Width - 0.3f, 0.02f, 1.2f), Soot, null, world);
                break;
        }
    }

    /// <summary>A parked car as seen from afar: its body, the dark band of its wheels, the cabin and the top of its roof, in the colours of <see cref="Add"/>.</summary>
    public static void AddFar(MeshBuilder mb, Matrix4x4 world, Color32 paint, CarStyle style)
    {
        var sedan = style is CarStyle.Sedan or CarStyle.Taxi or CarStyle.Police;
        var cabinLength = sedan ? 1.9f : 2.2f;
        var cabinZ = sedan ? -0.15f : -0.35f;
        var roof = style == CarStyle.Taxi ? Color32.Hex(0xF2C230) : paint;
        const BoxFaces sides = BoxFaces.Front | BoxFaces.Back | BoxFaces.Left | BoxFaces.Right;
        mb.AddBox(new Vector3(0, 0.55f, 0), new Vector3(Width, 0.6f, Length), paint, null, world, BoxFaces.Standing);
        mb.AddBox(new Vector3(0, 0.16f, 0), new Vector3(Width - 0.1f, 0.32f, Length - 0.6f), Tyre, null, world, sides);
        mb.AddBox(new Vector3(0, 1.02f, cabinZ), new Vector3(Width - 0.16f, 0.36f, cabinLength), Glass, null, world, sides);
        mb.AddBox(new Vector3(0, 1.25f, cabinZ), new Vector3(Width - 0.2f, 0.08f, cabinLength - 0.1f), roof, null, world, BoxFaces.Top);
    }

    /// <summary>A bus: long body, window band and a destination board.</summary>
    public static void AddBus(MeshBuilder mb, Matrix4x4 world, Color32 paint)
    {
        const float length = 10.5f;
        mb.AddBox(new Vector3(0, 1.7f, 0), new Vector3(2.5f, 2.6f, length), paint, null, world);
        mb.AddBox(new Vector3(0, 2.25f, 0.2f), new Vector3(2.52f, 0.9f, length - 1.2f), Glass, null, world);
        mb.AddBox(new Vector3(0, 1.2f, 0), new Vector3(2.53f, 0.16f, length), Color32.Hex(0xF4F0E0), null, world);
        mb.AddBox(new Vector3(0, 2.65f, length / 2 + 0.01f), new Vector3(1.8f, 0.3f, 0.04f), Color32.Hex(0xFFB000), null, world);
        mb.AddBox(new Vector3(0, 2.0f, length / 2), new Vector3(2.3f, 1.0f, 0.04f), Glass, null, world);
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        for (var sx = -1; sx <= 1; sx += 2)
        {
            foreach (var z in new[] { length / 2 - 2f, -length / 2 + 2.2f })
            {
                mb.AddCylinder(new Vector3(sx * 1.1f, 0.5f, z), 0.5f, 0.3f, Tyre, 10, axle, world);
            }
        }
    }
}
