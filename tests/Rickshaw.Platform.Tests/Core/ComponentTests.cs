/*
 * Pins down the behaviour of single components that game code relies on: the clamped image fill,
 * the animator's reset on being shown, timeline events called by name, and the audio source's link
 * between enabling and sounding. Each test first makes a World, which supplies the active scene
 * its objects go into, and then either reads the component straight back or steps frames until the
 * effect is due.
 */
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Core;

public class ComponentTests
{
    [Fact]
    public void An_image_fill_is_kept_within_0_and_1()
    {
        _ = new World();
        var image = new GameObject(SceneManager.ActiveScene, "bar").AddComponent<UiImage>();

        image.Fill = 1.7f;
        Assert.Equal(1f, image.Fill);
        image.Fill = -0.2f;
        Assert.Equal(0f, image.Fill);
    }

    /// <summary>
    /// Rounding leaves the sum just short of 1 after 200 additions, so one more is needed; that one
    /// overshoots and the clamp brings it to exactly 1. Without the clamp the exact comparison in
    /// the loop might never be met.
    /// </summary>
    [Fact]
    public void A_fill_grown_by_0_005_from_empty_is_exactly_full_at_the_201st_step()
    {
        _ = new World();
        var image = new GameObject(SceneManager.ActiveScene, "bar").AddComponent<UiImage>();
        image.Fill = 0f;

        var steps = 0;
        while (image.Fill != 1f)
        {
            image.Fill += 0.005f;
            steps++;
        }

        Assert.Equal(201, steps);
    }

    [Fact]
    public void An_animator_shown_again_has_its_parameters_reset()
    {
        var world = new World();
        var go = new GameObject(SceneManager.ActiveScene, "phone");
        var animator = go.AddComponent<Animator>();
        animator.SetBool("PhonePicked", true);

        go.SetActive(false);
        // Hiding alone keeps the parameter; the reset belongs to being shown again.
        Assert.True(animator.GetBool("PhonePicked"));
        go.SetActive(true);
        world.Step();

        Assert.False(animator.GetBool("PhonePicked"));
    }

    [Fact]
    public void A_timeline_calls_its_events_by_name_at_their_times()
    {
        var world = new World();
        var r = new GameObject(SceneManager.ActiveScene, "r").AddComponent<Recorder>();
        var timeline = new GameObject(SceneManager.ActiveScene, "cut").AddComponent<Timeline>();
        timeline.Duration = 2f;
        timeline.AddEvent(0.5f, r, nameof(Recorder.Ping));
        timeline.AddEvent(2f, r, nameof(Recorder.Pong));
        timeline.Play();

        world.RunUntil(() => r.Log.Contains("r.Ping"), 0.6f);
        Assert.DoesNotContain("r.Pong", r.Log);
        // The second event lies exactly at the timeline's end, so it has to be called before
        // playing stops.
        world.RunUntil(() => !timeline.IsPlaying, 2f);
        Assert.Contains("r.Pong", r.Log);
    }

    [Fact]
    public void An_audio_source_sounds_only_while_enabled_and_restarts_when_enabled_with_play_on_enable()
    {
        _ = new World();
        var click = new GameObject(SceneManager.ActiveScene, "click").AddComponent<AudioSource>();
        click.PlayOnEnable = true;
        click.Enabled = false;
        Assert.False(click.IsAudible);

        click.Enabled = true;
        Assert.True(click.IsAudible);
        var starts = click.StartCount;
        // Setting Enabled to the value it already has is no new enabling, so the sound must not
        // start over.
        click.Enabled = true;
        Assert.Equal(starts, click.StartCount);

        click.Pause();
        Assert.False(click.IsAudible);
        click.Enabled = false;
        click.Play();
        Assert.False(click.IsPlaying);
    }
}
