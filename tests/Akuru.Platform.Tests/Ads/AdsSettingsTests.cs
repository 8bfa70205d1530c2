/*
 * Checks how ad settings are built from named text values: which are taken as written, which are
 * clamped and which fall back to a default. Each test passes a small dictionary or a temporary
 * file through GameSettings into AdsSettings.From, then reads the typed result. The log handed in
 * is a second output, since a corrected value has to leave a line naming its setting.
 */
using Akuru.Engine;
using Akuru.Platform.Ads;

namespace Akuru.Platform.Tests.Ads;

public class AdsSettingsTests
{
    /// <summary>
    /// The bounds 0 and 1 are valid and log nothing. Beyond them the nearest bound is used, so 1.5
    /// becomes 1 and -0.5 becomes 0, each with a log line. Text that is no number gives 1 without a
    /// line naming the setting.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25, false)]
    [InlineData("0", 0.0, false)]
    [InlineData("1", 1.0, false)]
    [InlineData("1.5", 1.0, true)]
    [InlineData("-0.5", 0.0, true)]
    [InlineData("lots", 1.0, false)]
    public void The_fill_rate_is_read_and_a_value_out_of_range_is_clamped_and_logged(string written, double used, bool logged)
    {
        var log = new Log();
        var settings = AdsSettings.From(GameSettings.FromValues(new Dictionary<string, string> { ["Ads:FillRate"] = written }), log);
        settings.FillRate.ShouldBe(used);
        log.Recent.Any(l => l.Contains("Ads:FillRate")).ShouldBe(logged);
    }

    [Fact]
    public void Unit_id_and_load_time_come_from_the_settings_and_a_negative_load_time_falls_back()
    {
        var log = new Log();
        var read = AdsSettings.From(GameSettings.FromValues(new Dictionary<string, string> { ["Ads:BannerUnitId"] = "banner-7", ["Ads:LoadSeconds"] = "1.25" }), log);
        (read.BannerUnitId, read.LoadSeconds).ShouldBe(("banner-7", 1.25));

        // Unlike a fill rate, a load time below zero is not clamped: -3 gives the default, not 0.
        var negative = AdsSettings.From(GameSettings.FromValues(new Dictionary<string, string> { ["Ads:LoadSeconds"] = "-3" }), log);
        negative.LoadSeconds.ShouldBe(AdsSettings.Default.LoadSeconds);
        log.Recent.ShouldContain(l => l.Contains("Ads:LoadSeconds"));
    }

    [Fact]
    public void The_environment_overrides_the_file_so_a_player_can_switch_fill_off()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("akuru-ads-").FullName, "appsettings.json");
        File.WriteAllText(file, """{ "Ads": { "BannerUnitId": "from-file", "FillRate": 1 } }""");
        // The environment name is the setting's name with an AKURU_ prefix and a double underscore
        // for the colon, in capitals. The file's fill rate of 1 loses to the environment's 0,
        // while the unit id, which the environment does not name, still comes from the file.
        var settings = AdsSettings.From(GameSettings.Load(file, new Dictionary<string, string?> { ["AKURU_ADS__FILLRATE"] = "0" }));
        (settings.BannerUnitId, settings.FillRate).ShouldBe(("from-file", 0.0));
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}

public class AdsUnitSettingsTests
{
    [Fact]
    public void The_unit_ids_rewards_and_ad_times_come_from_the_settings()
    {
        var read = AdsSettings.From(GameSettings.FromValues(new Dictionary<string, string>
        {
            ["Ads:AppId"] = "app-1", ["Ads:LevelCompleteUnitId"] = "video-level", ["Ads:CloudUnitId"] = "video-cloud",
            ["Ads:InterstitialUnitId"] = "card", ["Ads:LevelCompleteReward"] = "250", ["Ads:CloudReward"] = "2",
            ["Ads:CloudRewardType"] = "lives", ["Ads:VideoSeconds"] = "20", ["Ads:InterstitialCloseSeconds"] = "5",
        }));
        (read.AppId, read.LevelCompleteUnitId, read.CloudUnitId, read.InterstitialUnitId).ShouldBe(("app-1", "video-level", "video-cloud", "card"));
        (read.VideoSeconds, read.InterstitialCloseSeconds).ShouldBe((20.0, 5.0));
        // No reward type is set for this unit, so "points" is the default while 250 comes from the
        // settings.
        read.RewardOf("video-level").ShouldSatisfyAllConditions(r => r!.Amount.ShouldBe(250), r => r!.Type.ShouldBe("points"));
        read.RewardOf("video-cloud").ShouldSatisfyAllConditions(r => r!.Amount.ShouldBe(2), r => r!.Type.ShouldBe("lives"));
        read.RewardOf("card").ShouldBeNull();
        read.RewardOf("").ShouldBeNull();
    }

    /// <summary>
    /// NaN needs its own row because every ordering comparison with it is false, so a plain test
    /// for "zero or less" would let it through. Infinity passes a lower bound as well.
    /// </summary>
    [Theory]
    [InlineData("Ads:VideoSeconds", "0")]
    [InlineData("Ads:VideoSeconds", "NaN")]
    [InlineData("Ads:InterstitialCloseSeconds", "-1")]
    [InlineData("Ads:LevelCompleteReward", "-5")]
    [InlineData("Ads:CloudReward", "Infinity")]
    public void A_time_or_reward_out_of_range_falls_back_to_its_default_and_is_logged(string name, string written)
    {
        var log = new Log();
        var read = AdsSettings.From(GameSettings.FromValues(new Dictionary<string, string> { [name] = written }), log);
        // Comparing the whole settings object also shows that the bad entry disturbed no other
        // setting.
        read.ShouldBe(AdsSettings.Default);
        log.Recent.ShouldHaveSingleItem().ShouldContain(name);
    }
}
