namespace Rickshaw.Platform.Tests.Services;

public sealed class AdServiceTests : IDisposable
{
    // A fresh run: the ads as the program starts with them.
    readonly World run = new();

    public AdServiceTests() => AdService.Initialize();

    public void Dispose() => run.Dispose();

    static (float X, float Y) Centre(System.Drawing.RectangleF r) => (r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void An_open_interstitial_eats_every_click_and_only_its_close_button_closes_it()
    {
        AdService.ShowInterstitial();
        var (cardX, cardY) = Centre(AdService.CardRect);
        var (closeX, closeY) = Centre(AdService.CloseButtonRect);

        Assert.True(AdService.TryConsumeClick(cardX, cardY));
        Assert.True(AdService.TryConsumeClick(5, 700));
        Assert.True(AdService.InterstitialVisible);

        Assert.True(AdService.TryConsumeClick(closeX, closeY));
        Assert.False(AdService.InterstitialVisible);
        Assert.False(AdService.TryConsumeClick(closeX, closeY));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 720)]
    [InlineData(1280, 1100)]
    public void The_close_button_sits_at_the_top_right_of_a_card_centred_on_the_canvas(float width, float height)
    {
        AdService.Canvas = new System.Drawing.SizeF(width, height);
        var card = AdService.CardRect;
        var close = AdService.CloseButtonRect;

        Assert.Equal(width / 2, card.X + card.Width / 2);
        Assert.Equal(height / 2, card.Y + card.Height / 2);
        Assert.True(card.Contains(close));
        Assert.True(close.Left > card.X + card.Width / 2 && close.Bottom < card.Y + card.Height / 2);
    }

    [Fact]
    public void The_interstitial_closes_itself_after_five_seconds_of_unscaled_time()
    {
        AdService.ShowInterstitial();

        AdService.Update(2.5f);
        AdService.Update(-1f);
        AdService.Update(float.NaN);
        AdService.Update(2.4f);
        Assert.True(AdService.InterstitialVisible);
        Assert.Equal(4.9f, AdService.InterstitialAge, 0.001f);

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
        for (var i = 0; i <= AdService.HouseAds.Count; i++)
        {
            AdService.ShowInterstitial();
            AdService.ShowInterstitial();
            shown.Add(AdService.InterstitialAdIndex);
            AdService.Close();
        }

        Assert.Equal([.. Enumerable.Range(0, AdService.HouseAds.Count), 0], shown);
    }
}
