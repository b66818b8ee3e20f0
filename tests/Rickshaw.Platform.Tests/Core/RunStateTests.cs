/*
 * Guards the isolation between runs: constructing a World resets the static state that platform
 * services keep. The first test dirties those services in one World and reads the defaults back in
 * a second; the other checks how reset callbacks are registered by owner name. A service whose
 * statics escape this reset would leak values from one run into the next.
 */
using System.Diagnostics;

namespace Rickshaw.Platform.Tests.Core;

public sealed class RunStateTests
{
    [Fact]
    public void A_new_engine_is_a_fresh_run_of_every_platform_service()
    {
        // Held in a variable so the final check can compare the very same delegate.
        Func<ProcessStartInfo, bool> fake = _ => true;
        using (var old = new World())
        {
            Time.Scale = 0.3f;
            old.Step(5);
            PersistentStore.SetInt("CurrentLevel", 4);
            AdService.Initialize();
            AdService.ShowInterstitial();
            AdService.Enabled = false;
            AnalyticsService.CustomEvent("Level 1 Complete");
            Application.Links["RateUs"] = "https://example.com/";
            LinkOpener.Starter = fake;
            Application.Quit();
        }

        using var run = new World();

        Assert.Equal((1f, 0, 0L), (Time.Scale, Time.Now, Time.FrameCount));
        Assert.Equal(0, PersistentStore.GetInt("CurrentLevel"));
        Assert.Null(PersistentStore.Current.Folder);
        Assert.True(AdService.Enabled);
        Assert.False(AdService.InterstitialVisible);
        Assert.Empty(AnalyticsService.Sent);
        Assert.Empty(Application.Links);
        Assert.False(Application.QuitRequested);
        Assert.NotSame(fake, LinkOpener.Starter);
    }

    [Fact]
    public void An_owner_registered_twice_is_reset_once_with_its_latest_reset()
    {
        var calls = new List<string>();
        RunState.Register("Test.Owner", () => calls.Add("first"));
        // The same owner name replaces the earlier callback instead of adding another.
        RunState.Register("Test.Owner", () => calls.Add("second"));

        using var run = new World();

        Assert.Equal(["second"], calls);
        Assert.Single(RunState.Registered, o => o == "Test.Owner");
        // The registration outlives this World, so a callback that does nothing takes its place
        // and later runs no longer touch the list.
        RunState.Register("Test.Owner", static () => { });
    }
}
