/*
 * Covers routines and delayed calls: when their steps run, how they are looked up by name, how
 * ties are ordered and when they are dropped. A Recorder's log shows what ran, and the World's
 * steps move scaled time on so that waits and calls come due.
 */
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Core;

public class SchedulerTests
{
    [Fact]
    public void A_routine_runs_its_first_step_inside_the_call_that_starts_it()
    {
        _ = new World();
        var r = new GameObject(SceneManager.ActiveScene, "r").AddComponent<Recorder>();
        // Clears what adding the component logged, so that the one entry left was written inside
        // StartRoutine, with no frame stepped.
        r.Log.Clear();

        r.StartRoutine(r.Counter());

        Assert.Equal(new[] { "r.c0" }, r.Log);
    }

    [Fact]
    public void A_routine_waits_scaled_seconds_then_one_frame()
    {
        var world = new World();
        var r = new GameObject(SceneManager.ActiveScene, "r").AddComponent<Recorder>();
        var routine = r.StartRoutine(r.Counter())!;

        world.RunUntil(() => r.Log.Contains("r.c1"), 2f);
        // The one-second wait ends on the first frame at or after its due time, hence a range and
        // not an exact time. The next entry needs one frame more.
        Assert.InRange(Time.Now, 0.99, 1.02);
        Assert.DoesNotContain("r.c2", r.Log);

        world.Step();
        Assert.Contains("r.c2", r.Log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routines_are_started_by_name_and_an_unknown_name_does_nothing()
    {
        var world = new World();
        var r = new GameObject(SceneManager.ActiveScene, "r").AddComponent<Recorder>();

        Assert.NotNull(r.StartRoutine(nameof(Recorder.Counter)));
        Assert.Contains("r.c0", r.Log);
        // Taken with the started routine's one-second wait already queued. Thirty steps are about
        // half a second, so that wait is still pending and the count changes only if the unknown
        // names left something behind.
        var pending = Engine.Current.Scheduler.PendingTimed;

        Assert.Null(r.StartRoutine("_delayOnSomethingMissing"));
        r.Invoke("Alert", 0.1f);
        world.Step(30);

        Assert.Equal(pending, Engine.Current.Scheduler.PendingTimed);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_by_due_time_then_in_scheduling_order()
    {
        var world = new World();
        var a = new GameObject(SceneManager.ActiveScene, "a").AddComponent(new Recorder { Id = "a" });
        var log = a.Log;
        var b = new GameObject(SceneManager.ActiveScene, "b").AddComponent(new Recorder { Id = "b", Log = log });
        log.Clear();

        // All four calls come due within one step. The one at 0.005 runs first though it was
        // queued second; the three at 0.010 keep their queueing order.
        a.Invoke(nameof(Recorder.Pong), 0.010f);
        b.Invoke(nameof(Recorder.Ping), 0.005f);
        b.Invoke(nameof(Recorder.Pong), 0.010f);
        a.Invoke(nameof(Recorder.Ping), 0.010f);
        world.Step();

        Assert.Equal(new[] { "b.Ping", "a.Pong", "b.Pong", "a.Ping" }, log.Where(l => l.Contains("Ping") || l.Contains("Pong")));
    }

    [Fact]
    public void Work_of_a_destroyed_behaviour_never_runs()
    {
        var world = new World();
        var go = new GameObject(SceneManager.ActiveScene, "r");
        var r = go.AddComponent<Recorder>();
        r.Invoke(nameof(Recorder.Ping), 0.1f);
        r.StartRoutine(r.Counter());

        Engine.Destroy(go);
        // Long enough for both the call at 0.1 s and the one-second wait to have come due.
        world.Step(120);

        Assert.DoesNotContain("r.Ping", r.Log);
        Assert.DoesNotContain("r.c1", r.Log);
    }

    [Fact]
    public void Yielding_a_wait_allocates_nothing_after_the_first_time()
    {
        var a = Wait.Seconds(0.4f);
        // Equal durations share one cached wait, so it must hold no state belonging to a single
        // routine.
        Assert.Same(a, Wait.Seconds(0.4f));
    }
}
