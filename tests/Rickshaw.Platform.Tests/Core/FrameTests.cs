/*
 * Fixes the order of callbacks within a frame and how frame time turns into physics steps and due
 * work. A Recorder writes a log entry or raises a counter as it is called back, and the tests
 * compare these after stepping the World by a chosen frame length. Time.Scale is set after the
 * World is made, and it affects physics and waits but not the number of frames.
 */
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Core;

public class FrameTests
{
    [Fact]
    public void A_frame_runs_start_then_physics_then_update_then_due_work_then_late_update()
    {
        var world = new World();
        var r = new GameObject(SceneManager.ActiveScene, "r").AddComponent<Recorder>();
        r.Invoke(nameof(Recorder.Ping), 0f);
        // Drops what was logged while the component was added, so that the log holds one frame's
        // calls and nothing else.
        r.Log.Clear();

        world.Step(1, 0.02f);

        Assert.Equal(new[] { "r.Start", "r.Fixed", "r.Update", "r.Ping", "r.Late" }, r.Log);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_and_due_work_but_not_frames()
    {
        var world = new World();
        var r = new GameObject(SceneManager.ActiveScene, "r").AddComponent<Recorder>();
        r.Invoke(nameof(Recorder.Ping), 0.1f);
        r.StartRoutine(r.Counter());
        Time.Scale = 0f;

        world.Step(120);

        Assert.Equal(0, r.Fixed);
        Assert.Equal(120, r.Updates);
        Assert.DoesNotContain("r.Ping", r.Log);
        Assert.DoesNotContain("r.c1", r.Log);
    }

    [Fact]
    public void Time_scale_slows_physics_steps_and_waits()
    {
        var world = new World();
        var r = new GameObject(SceneManager.ActiveScene, "r").AddComponent<Recorder>();
        r.Invoke(nameof(Recorder.Ping), 1f);
        // Sixty steps pass about 0.3 scaled seconds, which is about 15 physics steps of 0.02 s.
        // The further 141 bring the scaled time to about 1.005 s, just past the one-second call.
        Time.Scale = 0.3f;

        world.Step(60);
        Assert.InRange(r.Fixed, 14, 16);
        Assert.DoesNotContain("r.Ping", r.Log);

        world.Step(141);
        Assert.Contains("r.Ping", r.Log);
    }

    [Fact]
    public void Two_physics_steps_fit_in_one_long_frame_and_a_stall_is_capped()
    {
        var world = new World();
        var r = new GameObject(SceneManager.ActiveScene, "r").AddComponent<Recorder>();

        world.Step(1, 0.04f);
        Assert.Equal(2, r.Fixed);

        world.Step(1, 5f);
        // At two steps per 0.04 s, five seconds would need 250 steps; the cap on frame time lets
        // 16 run, and the unscaled delta reports the capped time too.
        Assert.Equal(2 + 16, r.Fixed);
        Assert.Equal(Time.MaxFrameTime, Time.UnscaledDelta);
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_starts_before_its_first_physics_step()
    {
        var world = new World();
        var log = new List<string>();
        world.Step(3);
        // The log and id are set before the component is added, because Awake already writes to
        // them during the add.
        new GameObject(SceneManager.ActiveScene, "late").AddComponent(new Recorder { Log = log, Id = "late" });

        world.Step(1, 0.02f);

        Assert.Equal(new[] { "late.Awake", "late.Start", "late.Fixed", "late.Update", "late.Late" }, log);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_callbacks_and_starts_when_enabled()
    {
        var world = new World();
        var r = new GameObject(SceneManager.ActiveScene, "r").AddComponent<Recorder>();
        // Disabled before the first step, so Start has not run yet and stays owed until the
        // behaviour is enabled.
        r.Enabled = false;
        world.Step(3);
        Assert.Equal(0, r.Updates);
        Assert.DoesNotContain("r.Start", r.Log);

        r.Enabled = true;
        world.Step();
        Assert.Equal(1, r.Updates);
    }
}
