/*
 * Builds the low-poly meshes for moving traffic and hands out the one that matches a vehicle's
 * kind and variant number. For picks a lazy field by kind, and the first request for that kind
 * runs its factory, which paints all its looks at once; later requests return the same Mesh
 * instances, so altering one would alter every vehicle using it. Cars and the bus are shaped by
 * CarModel, while scooters and rickshaws are assembled here from boxes and cylinders. Variants
 * wrap by remainder and must not be negative, because the remainder keeps the sign and would index
 * outside the array.
 */
using System.Numerics;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Models;

/// <summary>
/// The moving traffic's bodies, in the style of the parked cars (forward +Z, origin on the ground at
/// the middle): cars in the city's colours, the bus, scooters with their riders, and other rickshaws.
/// Each look is one mesh, made once per run of the program and shared by every vehicle that wears it.
/// </summary>
internal static class TrafficModels
{
    /// <summary>
    /// The length of this list sets how many car looks exist, so adding a paint also shifts which
    /// look a given variant gets.
    /// </summary>
    private static readonly Color32[] CarPaints =
    [
        Color32.Hex(0xC0392B), Color32.Hex(0xECEFF1), Color32.Hex(0x2E86C1), Color32.Hex(0x7F8C8D),
        Color32.Hex(0x1E8449), Color32.Hex(0x212F3D), Color32.Hex(0xB9770E),
    ];

    private static readonly Color32[] ScooterPaints = [Color32.Hex(0xE74C3C), Color32.Hex(0x3498DB), Color32.Hex(0xF1C40F), Color32.Hex(0x2C3E50)];

    private static readonly Lazy<Mesh[]> Cars = new(() =>
    {
        // One slot more than the paints, kept for the taxi: with seven paints, variants 0 to 6 are
        // painted cars, 7 is the taxi and 8 wraps to the first paint.
        var meshes = new Mesh[CarPaints.Length + 1];
        for (var i = 0; i < CarPaints.Length; i++)
        {
            var mb = new MeshBuilder("TrafficCar" + i);
            // Body style follows the paint's index, so each paint comes in one style only: even
            // indexes are hatchbacks, odd ones sedans.
            CarModel.Add(mb, Matrix4x4.Identity, CarPaints[i], i % 2 == 0 ? CarStyle.Hatchback : CarStyle.Sedan);
            meshes[i] = mb.BuildSingle();
        }

        var taxi = new MeshBuilder("TrafficTaxi");
        CarModel.Add(taxi, Matrix4x4.Identity, Color32.Hex(0x1B1B1B), CarStyle.Taxi);
        meshes[^1] = taxi.BuildSingle();
        return meshes;
    });

    /// <summary>
    /// There is a single bus look, so For ignores the variant here.
    /// </summary>
    private static readonly Lazy<Mesh> BusMesh = new(() =>
    {
        var mb = new MeshBuilder("TrafficBus");
        CarModel.AddBus(mb, Matrix4x4.Identity, Color32.Hex(0xD35400));
        return mb.BuildSingle();
    });

    /// <summary>
    /// Looks keep the order of ScooterPaints, so variant 5 of the four wears the second paint.
    /// </summary>
    private static readonly Lazy<Mesh[]> Scooters = new(() => Array.ConvertAll(ScooterPaints, Scooter));

    private static readonly Lazy<Mesh[]> Rickshaws = new(() =>
        [Rickshaw(Color32.Hex(0x1E8449), Color32.Hex(0xF4D03F)), Rickshaw(Color32.Hex(0x111111), Color32.Hex(0xF4D03F)), Rickshaw(Color32.Hex(0x2471A3), Color32.Hex(0xF0F3F4))]);

    /// <summary>
    /// These two are initialised after the lazy fields above, which works because the factories run
    /// only when a value is first asked for; meshes built eagerly up there would read unset
    /// colours.
    /// </summary>
    private static readonly Color32 Tyre = Color32.Hex(0x18181A);
    private static readonly Color32 Skin = Color32.Hex(0xA8765A);

    /// <summary>The mesh of the <paramref name="variant"/>-th vehicle of a kind (variants cycle through its looks).</summary>
    public static Mesh For(VehicleKind kind, int variant) => kind switch
    {
        VehicleKind.Bus => BusMesh.Value,
        VehicleKind.Scooter => Scooters.Value[variant % Scooters.Value.Length],
        VehicleKind.Rickshaw => Rickshaws.Value[variant % Rickshaws.Value.Length],
        _ => Cars.Value[variant % Cars.Value.Length],
    };

    private static Mesh Scooter(Color32 paint)
    {
        var mb = new MeshBuilder("TrafficScooter");
        // A quarter turn about Z lays an upright cylinder along X, across the vehicle, as a
        // wheel's axle lies.
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The centre's height equals the radius, so the tyre just touches the ground at y = 0;
        // change both together.
        mb.AddCylinder(new Vector3(0, 0.26f, 0.62f), 0.26f, 0.12f, Tyre, 10, axle);
        mb.AddCylinder(new Vector3(0, 0.26f, -0.62f), 0.26f, 0.12f, Tyre, 10, axle);
        // Floorboard, the rear body under the seat, the front shield and the handlebar.
        mb.AddBox(new Vector3(0, 0.34f, 0.05f), new Vector3(0.36f, 0.1f, 0.8f), paint.Shade(0.85f));
        mb.AddBox(new Vector3(0, 0.55f, -0.45f), new Vector3(0.42f, 0.42f, 0.7f), paint);
        mb.AddBox(new Vector3(0, 0.78f, -0.4f), new Vector3(0.3f, 0.08f, 0.6f), Color32.Hex(0x1C1C1C));
        // The negative turn about X leans the shield's top back towards the rider.
        mb.AddBox(new Vector3(0, 0.7f, 0.58f), new Vector3(0.4f, 0.7f, 0.1f), paint, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
        mb.AddBox(new Vector3(0, 1.08f, 0.55f), new Vector3(0.62f, 0.05f, 0.06f), Tyre);
        mb.AddBox(new Vector3(0, 0.95f, 0.66f), new Vector3(0.14f, 0.1f, 0.04f), Color32.Hex(0xFFF1C2));
        // The rider, sat upright with a helmet.
        mb.AddBox(new Vector3(0, 1.12f, -0.35f), new Vector3(0.38f, 0.55f, 0.24f), Color32.Hex(0x5D6D7E));
        mb.AddBox(new Vector3(0, 0.86f, -0.1f), new Vector3(0.34f, 0.16f, 0.5f), Color32.Hex(0x2C3E50));
        mb.AddBox(new Vector3(0, 0.5f, 0.18f), new Vector3(0.3f, 0.5f, 0.14f), Color32.Hex(0x2C3E50));
        mb.AddBox(new Vector3(0, 1.52f, -0.33f), new Vector3(0.26f, 0.26f, 0.28f), paint.Shade(0.7f));
        // The face reaches z = -0.18, just ahead of the helmet's front at -0.19; set further back,
        // it would be hidden inside.
        mb.AddBox(new Vector3(0, 1.48f, -0.2f), new Vector3(0.18f, 0.12f, 0.04f), Skin);
        return mb.BuildSingle();
    }

    private static Mesh Rickshaw(Color32 body, Color32 canopy)
    {
        var mb = new MeshBuilder("TrafficRickshaw");
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // One wheel in front on the centre line, two behind at x = ±0.6.
        mb.AddCylinder(new Vector3(0, 0.26f, 1.05f), 0.26f, 0.14f, Tyre, 10, axle);
        mb.AddCylinder(new Vector3(-0.6f, 0.26f, -0.75f), 0.26f, 0.14f, Tyre, 10, axle);
        mb.AddCylinder(new Vector3(0.6f, 0.26f, -0.75f), 0.26f, 0.14f, Tyre, 10, axle);
        // The tub, the nose with its lamp, the bench and the canvas canopy on four pillars.
        mb.AddBox(new Vector3(0, 0.62f, -0.35f), new Vector3(1.3f, 0.55f, 1.8f), body);
        mb.AddBox(new Vector3(0, 0.75f, 0.95f), new Vector3(0.7f, 0.9f, 0.5f), body, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f));
        mb.AddBox(new Vector3(0, 1.05f, 1.18f), new Vector3(0.2f, 0.14f, 0.06f), Color32.Hex(0xFFF1C2));
        mb.AddBox(new Vector3(0, 1.05f, -0.7f), new Vector3(1.2f, 0.2f, 0.6f), Color32.Hex(0x4A2F27));
        mb.AddBox(new Vector3(0, 1.3f, 0.55f), new Vector3(0.9f, 0.7f, 0.05f), Color32.Hex(0x2B3A48), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
        // Pillars span y = 0.85 to 1.75, sinking slightly into the tub (top 0.895) and the canopy
        // (underside 1.74) so that no gap shows.
        foreach (var (x, z) in new[] { (-0.62f, 0.45f), (0.62f, 0.45f), (-0.62f, -1.15f), (0.62f, -1.15f) })
        {
            mb.AddBox(new Vector3(x, 1.3f, z), new Vector3(0.05f, 0.9f, 0.05f), Tyre);
        }

        mb.AddBox(new Vector3(0, 1.8f, -0.35f), new Vector3(1.36f, 0.12f, 1.9f), canopy);
        mb.AddBox(new Vector3(0, 1.35f, -1.25f), new Vector3(1.36f, 0.9f, 0.06f), canopy.Shade(0.9f));
        // The driver up front.
        mb.AddBox(new Vector3(0, 1.2f, 0.15f), new Vector3(0.36f, 0.5f, 0.22f), Color32.Hex(0xC8B27D));
        mb.AddBox(new Vector3(0, 1.58f, 0.15f), new Vector3(0.2f, 0.22f, 0.2f), Skin);
        return mb.BuildSingle();
    }
}
