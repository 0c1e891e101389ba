/*
 * Checks that the house ads cover the game's own levels, bikes and riders by matching headlines
 * built from the same loaded data, and that they are handed out in a repeating cycle.
 */
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ads;

[Collection("Game")]
public sealed class HouseAdsTests
{
    [Fact]
    public void House_ads_show_every_shipped_level_bike_and_rider_with_a_track_outline_in_its_box()
    {
        HouseAds.Reset();
        var ads = HouseAds.All;
        foreach (int n in LevelLoader.ShippedLevels())
        {
            var title = LevelLoader.Load(LevelLoader.PathOf(n)).Title;
            Assert.Contains(ads, a => a.Headline == $"Level {n}: {title}");
        }
        // Bikes whose template name contains "Tutor" need no ad.
        foreach (var bike in BikeDesignLoader.LoadFolder(BikeDesignLoader.BikesFolder).Where(b => !b.Template.Contains("Tutor")))
            Assert.Contains(ads, a => a.Headline == "Ride the " + bike.Title);
        foreach (var rider in PlayerList.Current.players)
            Assert.Contains(ads, a => a.Headline == "Ride as " + rider.playerName);
        Assert.All(ads, a =>
        {
            Assert.True(a.Profile.Count >= 2);
            Assert.All(a.Profile, p => { Assert.InRange(p.X, 0f, 1f); Assert.InRange(p.Y, 0f, 1f); });
        });
        // handed out in turn
        var first = HouseAds.Next();
        // With three ads, calls two and three must differ from the first, and call four returns it
        // again.
        for (int i = 1; i < ads.Count; i++) Assert.NotSame(first, HouseAds.Next());
        Assert.Same(first, HouseAds.Next());
    }
}
