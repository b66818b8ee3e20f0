/*
 * Puts the police car at chosen distances from the rickshaw and checks how the game answers in the
 * next frames. The answer is read from the car's audio, its agent's destination, the warning
 * image, the time scale and callOneTime, which is true until a capture turns it false. By default
 * MissionSession switches the agent off and parks the car 5000 units away on x and z, so the tests
 * bring it in with PolicePlacedAt. Where policeAway is false the agent is left alone, and the car
 * may move by itself.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// The police car of level indices 0 and 1: its distance bands, the capture and its slow motion,
// and when it no longer acts.
public sealed class PoliceChaseTests
{
    public enum Band
    {
        /// <summary>
        /// No reaction: from 50 to 100, and at exactly 15, whatever was set before the frame must
        /// still be set after it.
        /// </summary>
        None,
        Far,
        Chase,
        Capture,
    }

    [Fact]
    public void The_police_car_waits_and_makes_no_capture_while_the_rickshaw_is_held_for_boarding()
    {
        using var s = new MissionSession(0, policeAway: false);
        var g = s.Gm;
        // Filling the bar at the pick-up ends the stage, and that sets the passenger walking.
        s.FillAndAct();
        Assert.True(g.PassengerWalkingUp);

        // In the chase band as the passenger starts walking: the police would reach the held rickshaw.
        s.PolicePlacedAt(20f);
        var held = s.Rickshaw.Transform.Position;
        s.RunUntil(() => !g.PassengerWalkingUp, 10f, "the passenger seated");
        // The car starts 20 units away and a capture needs less than 15, so staying beyond 15
        // shows that it waited.
        Assert.True(Vector3.Distance(g.Ai.Transform.Position, held) > 15f, "the police closed in on the held rickshaw");
        Assert.False(g.PoliceChasedCutSceneCam.ActiveSelf);
        Assert.NotEqual(0.3f, Time.Scale);

        // Seated and free to drive: the chase goes on as before.
        s.Frames(1);
        Assert.Equal(s.Rickshaw.Transform.Position, g.Ai.GetComponent<NavAgent>()!.Destination);
    }

    [Theory]
    [InlineData(101f, Band.Far)]
    [InlineData(100f, Band.None)]
    [InlineData(75f, Band.None)]
    [InlineData(50f, Band.None)]
    [InlineData(30f, Band.Chase)]
    [InlineData(15f, Band.None)]
    [InlineData(14.9f, Band.Capture)]
    public void The_police_car_acts_by_strict_distance_bands(float distance, Band band)
    {
        // The agent is disabled here, so the car stays where it is put and only the Destination
        // written to it shows the decision.
        using var s = new MissionSession(0);
        var g = s.Gm;
        var audio = g.Ai.GetComponent<AudioSource>()!;
        var agent = g.Ai.GetComponent<NavAgent>()!;

        // Whole-unit coordinates keep the measured distances exact; time stands still, frames go on.
        var p = s.Rickshaw.Transform.Position;
        s.Rickshaw.Transform.Position = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        Time.Scale = 0f;
        s.PolicePlacedAt(distance);
        var measured = Vector3.Distance(g.Ai.Transform.Position, s.Rickshaw.Transform.Position);
        // Whole distances must match exactly, since 100 coming out a hair larger would fall into
        // the Far band. Only 14.9, which a float cannot hold exactly, gets a tolerance, and 0.001
        // still keeps it below 15.
        Assert.Equal(distance, measured, distance == MathF.Round(distance) ? 0f : 0.001f);

        // A state that the band under test would change.
        var own = new Vector3(1, 2, 3);
        agent.Destination = own;
        g.Ai.Transform.Rotation = Quaternion.Identity;
        // Audio and image start opposite to what the band should leave: off for Chase, which must
        // switch them on, and on for the rest, so that Far has to switch them off and None has to
        // leave them on.
        audio.Enabled = band != Band.Chase;
        g.PoliceChaseImg.SetActive(band != Band.Chase);
        s.Frames(1);

        Assert.True(g.Ai.ActiveSelf);
        Assert.Same(g.Ai.Transform, s.Car.PoliceComponentHolder);
        switch (band)
        {
            case Band.Far:
                Assert.False(audio.Enabled);
                Assert.Equal(g.Waypoints.Transform.Position, agent.Destination);
                Assert.False(g.PoliceChaseImg.ActiveSelf);
                break;
            case Band.Chase:
                Assert.True(audio.Enabled);
                Assert.Equal(s.Rickshaw.Transform.Position, agent.Destination);
                Assert.True(g.PoliceChaseImg.ActiveSelf);
                // The car stands on the rickshaw's +x side, so facing it means looking along -x;
                // 0.999 allows about 2.5 degrees.
                Assert.True(Vector3.Dot(g.Ai.Transform.Forward, -Vector3.UnitX) > 0.999f, "the car turns to face the rickshaw");
                break;
            case Band.None:
                Assert.True(audio.Enabled);
                Assert.Equal(own, agent.Destination);
                Assert.True(g.PoliceChaseImg.ActiveSelf);
                Assert.Equal(Quaternion.Identity, g.Ai.Transform.Rotation);
                Assert.True(s.Car.callOneTime);
                Assert.Equal(0f, Time.Scale);
                break;
            case Band.Capture:
                Assert.False(s.Car.callOneTime);
                // Time stood at 0 before the frame, so 0.3 can only come from the capture itself.
                Assert.Equal(0.3f, Time.Scale);
                break;
        }
    }

    [Fact]
    public void A_capture_plays_in_slow_motion_once_and_fails_the_level_4_s_of_game_time_later()
    {
        using var s = new MissionSession(0, rickshaw: 1);
        var g = s.Gm;
        var audio = g.Ai.GetComponent<AudioSource>()!;
        var capturePart = g.FailedLevel.Transform.GetChild(2).GameObject;
        // Switched off first, so that the capture has to turn this part on; the panel around it
        // stays hidden until the level fails.
        capturePart.SetActive(false);
        s.Vehicle.inputEnabled = true;

        s.PolicePlacedAt(14.9f);
        s.Frames(1);
        var caughtAt = Time.Now;
        Assert.Equal(0f, s.Vehicle.engineIdleVolume);
        Assert.Equal(0f, s.Vehicle.engineMinVolume);
        Assert.Equal(0f, s.Vehicle.engineMaxVolume);
        Assert.True(capturePart.ActiveSelf);
        Assert.False(g.FailedLevel.ActiveSelf);
        Assert.False(s.Vehicle.inputEnabled);
        Assert.True(g.PoliceChasedCutSceneCam.ActiveSelf);
        Assert.Same(s.Rickshaw.Transform, g.PoliceChasedCutSceneCam.Transform.Parent);
        Assert.Equal(0.3f, Time.Scale);
        Assert.False(g.RccCanvas.ActiveSelf);
        Assert.False(s.Car.callOneTime);

        // A second approach catches nothing.
        g.RccCanvas.SetActive(true);
        // Marks for a second capture to wipe out: it would hide the canvas, just shown again, and
        // set this volume back to 0.
        s.Vehicle.engineIdleVolume = 0.193f;
        // Out into the chase band and back under 15, so that the capture limit is really crossed a
        // second time.
        s.PolicePlacedAt(40f);
        s.Frames(1);
        Assert.True(audio.Enabled);
        s.PolicePlacedAt(10f);
        s.Frames(1);
        Assert.True(g.RccCanvas.ActiveSelf);
        Assert.Equal(0.193f, s.Vehicle.engineIdleVolume);

        // Hidden again, so that the failure has to be what brings the canvas back.
        g.RccCanvas.SetActive(false);
        // The delay runs in game time: at a scale of 0.3 each 1/60 s frame advances it by 0.005 s,
        // so 4 s take about 800 frames.
        s.AssertHappensAt(caughtAt + 4, () => g.levelFailed, "the capture's failure");
        Assert.False(audio.Enabled);
        Assert.True(g.RccCanvas.ActiveSelf);
        Assert.True(g.FailedLevel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        // Level index 0 is reported as level 1, and exactly one such event may have been sent.
        Assert.Single(AnalyticsService.Sent, e => e == "Level 1 Failed");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void After_the_drop_off_the_chase_neither_warns_nor_captures(int level)
    {
        using var s = StageTests.PlayToPickedUp(level, 0);
        var g = s.Gm;
        s.FillAndAct();
        Assert.True(s.Car.PassengerIsDroped);

        // Shown by hand at a distance where the chase would normally keep it up, so the frame has
        // to hide it; the car's audio stays on all the same.
        g.PoliceChaseImg.SetActive(true);
        s.PolicePlacedAt(30f);
        s.Frames(1);
        Assert.False(g.PoliceChaseImg.ActiveSelf);
        Assert.True(g.Ai.GetComponent<AudioSource>()!.Enabled);

        s.PolicePlacedAt(10f);
        s.Frames(1);
        Assert.True(s.Car.callOneTime);
        Assert.Equal(1f, Time.Scale);
        Assert.False(g.PoliceChaseImg.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Other_levels_have_no_police_chase(int level)
    {
        using var s = new MissionSession(level, policeAway: false);
        // Well inside the capture limit for 30 frames: were the chase alive on these levels,
        // callOneTime and the time scale would change.
        s.PolicePlacedAt(10f);
        s.Frames(30);
        Assert.False(s.Gm.Ai.ActiveSelf);
        Assert.Null(s.Car.PoliceComponentHolder);
        Assert.True(s.Car.callOneTime);
        Assert.Equal(1f, Time.Scale);
    }
}
