/*
 * Checks how BRWGameDataReader turns JSON text cached in Prefs under CacheKey into ad, banner,
 * daily bonus and build version answers. Each test opens a TestHost, seeds the cache and then
 * creates the reader, because the reader takes its text from Prefs as it starts. The getters are
 * then asked for present, missing and malformed entries, which do not share one fallback.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.AdsManagerVQM;
using static Vanguard.Game.BRWGameDataReader;

namespace Vanguard.Game.Tests.Services;

public class EconomyReaderTests
{
    private static BRWGameDataReader MakeReader() => new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();

    /// <summary>
    /// Writes the cache before the component exists, since a reader that finds CacheKey set uses
    /// that text and not the resource.
    /// </summary>
    private static BRWGameDataReader ReaderWith(string json)
    {
        Prefs.SetString(CacheKey, json);
        return MakeReader();
    }

    [Fact]
    public void FirstStartCachesTheResourceAndLaterStartsReadOnlyTheCache()
    {
        using var host = new TestHost();
        var reader = MakeReader();
        Assert.True(Prefs.HasKey(CacheKey));
        Assert.Equal(2, reader.GetAdCounterForPlacement(InterstitalLocations.YouWin));

        // Change the cache as a fetch would; a new reader must not go back to the resource.
        Prefs.SetString(CacheKey, "{\"AdConfigurations_KDQ\":{\"InterstitialAdCounters\":{\"YouWin\":\"7\"}}}");
        // Removes the first reader at once, so the two never live side by side and the 7 comes
        // from a fresh start.
        EngineObject.DestroyImmediate(reader.gameObject);
        Assert.Equal(7, MakeReader().GetAdCounterForPlacement(InterstitalLocations.YouWin));
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("", true)]
    public void BannerLocationReadsZeroAsNoBanner(string value, bool expected)
    {
        using var host = new TestHost();
        var r = ReaderWith("{\"BannerAdLocations_KDQ\":{\"MainMenu\":\"" + value + "\"}}");
        Assert.Equal(expected, r.GetBannerValidAtLocation(BannerAdLocations.MainMenu));
        // Shop is not in the table at all, and an absent location means no banner.
        Assert.False(r.GetBannerValidAtLocation(BannerAdLocations.Shop));
    }

    [Fact]
    public void MissingAdTableGivesEveryDefault()
    {
        using var host = new TestHost();
        var r = ReaderWith("{}");
        Assert.Equal(InterstitalType.videoAd, r.GetInterstitalType(InterstitalLocations.YouLose));
        Assert.Equal(2, r.GetAdCounterForPlacement(InterstitalLocations.GamePause));
        Assert.Equal(0, r.GetBannerCount());
        Assert.Empty(r.GetPreferredNetwork(true));
        // With a banner count of 0 there is nothing to wrap index 3 into, so the default must come
        // before any modulo.
        Assert.Equal(AdNetworks.admob, r.GetNextBannerAdNetwork(3));
        Assert.Equal(5f, r.GetNextBannerAdTimer(0));
        Assert.Equal(Enumerable.Repeat(10000, 7), r.GetDailyBonusReward());
        Assert.Equal(-1, r.GetAdReward(AdRewardType.coins));
        Assert.False(r.GetIsUnityPreferred());
    }

    [Fact]
    public void BadValuesFallBackAndBannerIndicesWrap()
    {
        using var host = new TestHost();
        // Each bad entry meets its own fallback: popup becomes none, time x becomes 5, network
        // other becomes admob and four becomes -1.
        var r = ReaderWith("""
            {"AdConfigurations_KDQ":{"InterstitialAdLocations":{"YouLose":"popup","YouWin":"staticAd"},
              "BannerAds":[{"network":"admob","time":"10"},{"network":"unity","time":"x"},{"network":"other","time":"3"}]},
             "DailyBonus_KDQ":{"Day1":"1","Day2":"2","Day3":"3","Day4":"four","Day5":"5","Day6":"6","Day7":"7"},
             "RewardedCurrencyAds_KDQ":{"adNetworkPreffered":"Unity"}}
            """);
        Assert.Equal(InterstitalType.none, r.GetInterstitalType(InterstitalLocations.YouLose));
        Assert.True(host.Logged("Parse Exception Caught:"));
        Assert.Equal(InterstitalType.staticAd, r.GetInterstitalType(InterstitalLocations.YouWin));
        Assert.Equal(AdNetworks.admob, r.GetNextBannerAdNetwork(3));   // wraps to entry 0
        Assert.Equal(AdNetworks.unity, r.GetNextBannerAdNetwork(7));   // wraps to entry 1
        Assert.Equal(5f, r.GetNextBannerAdTimer(1));
        Assert.Equal(AdNetworks.admob, r.GetNextBannerAdNetwork(2));
        // One unreadable day gives -1 in its own slot and leaves the rest intact, whereas a
        // missing table gives 10000 for all seven days.
        Assert.Equal(new[] { 1, 2, 3, -1, 5, 6, 7 }, r.GetDailyBonusReward());
        Assert.False(r.GetIsUnityPreferred());
    }

    /// <summary>
    /// The dots are dropped and zeros added on the right up to six digits: 1.2.3 becomes 123, then
    /// 123000. Longer results are kept whole, as the seven digits of the last row show.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "123000")]
    [InlineData("1.0", "100000")]
    [InlineData("12.34.56.7", "1234567")]
    public void BuildVersionIsPaddedToSixDigits(string version, string expected)
    {
        using var host = new TestHost();
        Assert.Equal(expected, ReaderWith("{}").GetValidBuildVersion(version));
    }

    [Fact]
    public void CacheThatIsNotAnObjectLeavesDefaults()
    {
        using var host = new TestHost();
        // The array is also left unclosed, so the reader has to survive text that cannot be
        // parsed, log it and still answer 2.
        var r = ReaderWith("[1,2");
        Assert.Equal(2, r.GetAdCounter());
        Assert.True(host.Logged("not a JSON object"));
    }
}
