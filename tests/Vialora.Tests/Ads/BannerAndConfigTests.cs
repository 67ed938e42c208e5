using System.Text;
using Vialora.Ads;
using Vialora.Ads.Network;
using Vialora.Automation;
using Vialora.Platform.Services;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Ads;

public class BannerAndConfigTests
{
    [Theory]
    [InlineData(240f, 2)]
    [InlineData(400f, 2)]
    [InlineData(480f, 3)]
    [InlineData(560f, 4)]
    [InlineData(160f, 1)]
    // 80 dpi or less, or no density at all, would give 0 and divide by it.
    [InlineData(80f, 1)]
    [InlineData(0f, 1)]
    [InlineData(-5f, 1)]
    [InlineData(float.NaN, 1)]
    public void The_density_factor_rounds_halves_to_even_and_is_never_0(float dpi, int factor) =>
        Assert.Equal(factor, BannerSizing.DensityFactor(dpi));

    [Fact]
    public void A_480_dpi_screen_1080_wide_gets_a_360_by_50_banner()
    {
        Assert.Equal(new AdSize(360, 50), BannerSizing.Fixed(1080, 480));
        Assert.Equal(new AdSize(1080, 50), BannerSizing.Fixed(1080, 60));
    }

    [Theory]
    [InlineData(1000f, 1080, 2f, 500)]
    [InlineData(0f, 1080, 2f, 540)]
    [InlineData(0f, 1080, 0f, 1080)]
    [InlineData(999f, 1080, 2.625f, 380)]
    public void The_adaptive_width_takes_the_safe_area_when_there_is_one(float safe, int screen, float scale, int width) =>
        Assert.Equal(width, BannerSizing.AdaptiveWidth(safe, screen, scale));

    [Fact]
    public void A_full_config_is_read()
    {
        var c = TestAdsConfig.Parse("""
            {"initialization":"not ready","initSeconds":2,"fill":{"banner":0.5,"rewarded":0},"latency":0.1,"bannerHeight":120,
             "rewardSeconds":3,"closeAfter":0,"valueMicros":5000,"currency":"EUR","precision":"PublisherProvided",
             "loadError":true,"closeAtOnce":true,"rewardWithClose":true,"duplicateEvents":true,"eventDelay":0.25,"seed":7}
            """u8);
        Assert.Equal(new TestAdsConfig
        {
            Initialization = "not ready",
            InitSeconds = 2,
            FillBanner = 0.5,
            FillRewarded = 0,
            Latency = 0.1,
            BannerHeight = 120,
            RewardSeconds = 3,
            CloseAfter = 0,
            ValueMicros = 5000,
            Currency = "EUR",
            Precision = AdPrecision.PublisherProvided,
            LoadError = true,
            CloseAtOnce = true,
            RewardWithClose = true,
            DuplicateEvents = true,
            EventDelay = 0.25,
            Seed = 7,
        }, c);
        Assert.Equal(TestAdsConfig.Default, TestAdsConfig.Parse("{}"u8));
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("{\"fill\":2}", "fill: 2 is outside 0..1")]
    [InlineData("{\"fill\":-0.1}", "outside 0..1")]
    [InlineData("{\"fill\":{\"video\":1}}", "unknown format 'video'")]
    [InlineData("{\"fill\":\"all\"}", "fill: a number")]
    [InlineData("{\"latency\":1e308}", "latency:")]
    [InlineData("{\"latency\":\"fast\"}", "latency: not a number")]
    [InlineData("{\"bannerHeight\":1.5}", "bannerHeight: not a whole number")]
    [InlineData("{\"bannerHeight\":100000}", "outside 0..1920")]
    [InlineData("{\"valueMicros\":-1}", "valueMicros")]
    [InlineData("{\"currency\":\"dollars\"}", "currency")]
    [InlineData("{\"precision\":\"exact\"}", "precision: expected one of")]
    [InlineData("{\"initialization\":true}", "initialization")]
    [InlineData("{\"closeAtOnce\":1}", "closeAtOnce: not true or false")]
    [InlineData("{\"fil\":1}", "unknown field 'fil'")]
    [InlineData("{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":1}}}}}", "not valid JSON")]
    [InlineData("{\"currency\":\"\\ud800\"}", "not valid Unicode")]
    [InlineData("{\"initialization\":\"\\udc00\"}", "not valid Unicode")]
    [InlineData("{\"\\ud800\":1}", "not valid Unicode")]
    [InlineData("{\"fill\":{\"\\ud800x\":1}}", "not valid Unicode")]
    public void A_broken_config_names_its_problem(string json, string problem)
    {
        var e = Assert.Throws<FormatException>(() => TestAdsConfig.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("broken", "{\"fill\":", "not valid JSON")]
    [InlineData("huge", null, "larger than")]
    [InlineData("folder", null, "folder")]
    [InlineData("missing", null, "no such file")]
    public void The_command_line_refuses_a_bad_config_before_anything_starts(string kind, string? text, string problem)
    {
        using var tmp = new ScratchDir();
        var path = tmp["ads.json"];
        switch (kind)
        {
            case "broken": File.WriteAllText(path, text); break;
            case "huge": File.WriteAllText(path, "{\"fill\":1" + new string(' ', TestAdsConfig.MaxBytes) + "}"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = GameRunner.Run(["--headless", "--data-dir", tmp["data"], "--ads-config", path], stdout, stderr);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("--ads-config", stderr.ToString());
        Assert.Contains(problem, stderr.ToString());
        Assert.False(Directory.Exists(tmp["data"]));
    }
}
