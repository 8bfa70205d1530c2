using Akuru.Engine;
using Akuru.Platform.Ads;

namespace Akuru.Platform.Tests.Ads;

public class AdsSettingsTests
{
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

        var negative = AdsSettings.From(GameSettings.FromValues(new Dictionary<string, string> { ["Ads:LoadSeconds"] = "-3" }), log);
        negative.LoadSeconds.ShouldBe(AdsSettings.Default.LoadSeconds);
        log.Recent.ShouldContain(l => l.Contains("Ads:LoadSeconds"));
    }

    [Fact]
    public void The_environment_overrides_the_file_so_a_player_can_switch_fill_off()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("akuru-ads-").FullName, "appsettings.json");
        File.WriteAllText(file, """{ "Ads": { "BannerUnitId": "from-file", "FillRate": 1 } }""");
        var settings = AdsSettings.From(GameSettings.Load(file, new Dictionary<string, string?> { ["AKURU_ADS__FILLRATE"] = "0" }));
        (settings.BannerUnitId, settings.FillRate).ShouldBe(("from-file", 0.0));
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
