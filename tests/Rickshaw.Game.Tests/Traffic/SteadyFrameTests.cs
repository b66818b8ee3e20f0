using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Traffic;

// The pools are made when the level loads: driving, spawning, parking and walking make nothing.
public sealed class SteadyFrameTests
{
    [Fact]
    public void A_level_with_traffic_and_people_allocates_nothing_frame_after_frame()
    {
        using var s = new StreetScene(clear: false);
        s.Life.VehicleTarget = s.Life.Vehicles.Length;
        s.Life.PeopleTarget = s.Life.People.Length;

        // The rickshaw drives off across town, so vehicles and people leave and come the while.
        var keys = (ScriptedInputBackend)s.Mission.Engine.Input.Backend;
        s.Mission.Vehicle.inputEnabled = true;
        keys.State.Keys[(int)Key.W] = true;
        // Half a minute first: the physics engine's own buffers grow to what this traffic needs.
        s.Mission.Frames(2400);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var spawnedBefore = s.Life.ActiveVehicles;
        s.Mission.Frames(600);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(s.Life.ActiveVehicles > 0 && spawnedBefore > 0, "no traffic out");
        Assert.True(bytes == 0, $"{bytes} bytes in 600 frames ({bytes / 600.0:F1} per frame)");
    }
}
