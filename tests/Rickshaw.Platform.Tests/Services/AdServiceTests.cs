/*
 * Tests AdService: clicks, layout, closing by button or by time, rotation of the ads, and how
 * often an interstitial may show. The service is static, so each test starts with a new World
 * followed by Initialize, and disposes the World at the end. Time passes only through the seconds
 * given to Update, so minutes of play are run without waiting, and Time.Scale decides whether
 * those seconds count as play.
 */
namespace Rickshaw.Platform.Tests.Services;

public sealed class AdServiceTests : IDisposable
{
    // A fresh run: the ads as the program starts with them.
    readonly World run = new();

    /// <summary>
    /// Field initialisers run before this body, so the World already exists when the service is
    /// initialised.
    /// </summary>
    public AdServiceTests() => AdService.Initialize();

    public void Dispose() => run.Dispose();

    static (float X, float Y) Centre(System.Drawing.RectangleF r) => (r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void An_open_interstitial_eats_every_click_and_only_its_close_button_closes_it()
    {
        AdService.ShowInterstitial();
        var (cardX, cardY) = Centre(AdService.CardRect);
        var (closeX, closeY) = Centre(AdService.CloseButtonRect);

        // The card takes the click but stays open, as the visibility check below shows.
        Assert.True(AdService.TryConsumeClick(cardX, cardY));
        Assert.True(AdService.TryConsumeClick(5, 700));
        Assert.True(AdService.InterstitialVisible);

        Assert.True(AdService.TryConsumeClick(closeX, closeY));
        Assert.False(AdService.InterstitialVisible);
        // The same point is no longer taken once the ad is gone, so the click can reach the game.
        Assert.False(AdService.TryConsumeClick(closeX, closeY));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 720)]
    [InlineData(1280, 1100)]
    public void The_close_button_sits_at_the_top_right_of_a_card_centred_on_the_canvas(float width, float height)
    {
        // Both rectangles are read after this, because they follow from the canvas size.
        AdService.Canvas = new System.Drawing.SizeF(width, height);
        var card = AdService.CardRect;
        var close = AdService.CloseButtonRect;

        Assert.Equal(width / 2, card.X + card.Width / 2);
        Assert.Equal(height / 2, card.Y + card.Height / 2);
        Assert.True(card.Contains(close));
        // The whole button must lie in the right half of the card and above its middle.
        Assert.True(close.Left > card.X + card.Width / 2 && close.Bottom < card.Y + card.Height / 2);
    }

    [Fact]
    public void The_interstitial_closes_itself_after_five_seconds_of_unscaled_time()
    {
        AdService.ShowInterstitial();

        AdService.Update(2.5f);
        // Negative and NaN times must leave the age alone: 2.5 + 2.4 = 4.9, still under five
        // seconds. A NaN that was added would spoil the age for good.
        AdService.Update(-1f);
        AdService.Update(float.NaN);
        AdService.Update(2.4f);
        Assert.True(AdService.InterstitialVisible);
        Assert.Equal(4.9f, AdService.InterstitialAge, 0.001f);

        // This brings the age to 5.1, past the limit.
        AdService.Update(0.2f);
        Assert.False(AdService.InterstitialVisible);
    }

    [Fact]
    public void With_ads_disabled_nothing_shows_and_what_was_showing_goes()
    {
        AdService.ShowBanner();
        AdService.ShowInterstitial();

        AdService.Enabled = false;
        Assert.False(AdService.BannerVisible);
        Assert.False(AdService.InterstitialVisible);

        // While ads are disabled, new requests must be refused as well, not only the visible ads
        // removed.
        AdService.ShowBanner();
        AdService.ShowInterstitial();
        Assert.False(AdService.BannerVisible);
        Assert.False(AdService.InterstitialVisible);
        Assert.False(AdService.TryConsumeClick(640, 360));
    }

    [Fact]
    public void Each_new_ad_shown_is_the_next_in_rotation()
    {
        var shown = new List<int>();
        // One round more than there are ads, so that the last one shows the rotation starting over
        // at 0.
        for (var i = 0; i <= AdService.HouseAds.Count; i++)
        {
            AdService.ShowInterstitial();
            // Asking again while an ad is open must not move the rotation on, or indexes would be
            // skipped.
            AdService.ShowInterstitial();
            shown.Add(AdService.InterstitialAdIndex);
            AdService.Close();
            // Runs out the gap between interstitials, without which the next round's request would
            // be refused.
            AdService.Update(AdService.InterstitialGapSeconds);
        }

        Assert.Equal([.. Enumerable.Range(0, AdService.HouseAds.Count), 0], shown);
    }

    // Each step: play seconds to run (time running), or a request made with time stopped ("stop") or running ("ask").
    [Theory]
    [InlineData("ask", true)]
    [InlineData("ask;ask", false)]
    [InlineData("ask;play 179;ask", false)]
    [InlineData("ask;play 180;ask", true)]
    [InlineData("ask;play 100;play 80;ask", true)]
    [InlineData("stop", true)]
    [InlineData("stop;stopped 600;stop", false)]
    [InlineData("ask;play 200;stop;stop", false)]
    [InlineData("ask;play 200;stop;stopped 300;play 1;stop", false)]
    [InlineData("ask;play 200;stop;play 180;stop", true)]
    public void Interstitials_come_at_most_once_every_three_minutes_of_play_and_once_a_pause(string steps, bool lastShows)
    {
        // Holds the answer to the latest request. Only the last one is asserted, so the earlier
        // steps just set up its history.
        var shown = false;
        foreach (var step in steps.Split(';'))
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "ask":
                    Time.Scale = 1f;
                    shown = AdService.ShowInterstitial();
                    break;
                // A request in stopped time falls under the once-a-pause rule as well as the gap.
                // After 200 s of play the first stop shows an ad, and a second stop with no play
                // between does not.
                case "stop":
                    Time.Scale = 0f;
                    shown = AdService.ShowInterstitial();
                    break;
                case "play":
                case "stopped":
                    // The card closes after its few seconds; what counts is the time after that.
                    AdService.Close();
                    Time.Scale = parts[0] == "play" ? 1f : 0f;
                    var seconds = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                    // Time is fed in half-second frames, so play 180 makes 360 updates. The small
                    // margin keeps a rounding error from adding one more.
                    for (var t = 0f; t < seconds - 0.001f; t += 0.5f)
                    {
                        AdService.Update(0.5f);
                    }

                    break;
            }

            // Closes the ad just shown, so that the next request is judged by the timing rules and
            // not by an ad that is still open.
            if (shown && parts[0] is "ask" or "stop")
            {
                AdService.Close();
            }
        }

        // The scale is static and may have been left at 0 by a stop step.
        Time.Scale = 1f;
        Assert.Equal(lastShows, shown);
    }

    [Fact]
    public void A_new_engine_is_a_new_run_whose_first_interstitial_shows_at_once()
    {
        Assert.True(AdService.ShowInterstitial());
        AdService.Close();
        // Refused because no play time has passed since the first one. This makes the success
        // after the new engine meaningful.
        Assert.False(AdService.ShowInterstitial());

        // Constructing the engine is enough to reset the service, so the instance is not kept.
        _ = new Engine();
        Assert.True(AdService.ShowInterstitial());
    }
}
