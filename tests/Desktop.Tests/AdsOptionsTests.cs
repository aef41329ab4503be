/*
 * Checks how ad settings from the command line and from environment variables combine in the game
 * options, and that a bad value is refused while parsing.
 */
namespace TiltRoom.Desktop.Tests;

public sealed class AdsOptionsTests
{
    [Fact]
    public void Ads_options_apply_over_the_variables_and_bad_values_stop_the_run()
    {
        var env = new Dictionary<string, string> { ["TILTROOM_ADS_LATENCY"] = "2", ["TILTROOM_ADS_FILL"] = "1" };
        var o = OptionParser.Parse(["--ads", "live", "--ads-fill=0", "--offline", "--ads-errors", "all", "--ads-show-error", "Ad expired"]);
        // Fill is 1 in the variables but 0 on the command line, and comes out false; latency is
        // given only as a variable, so its 2 stays.
        var ads = o.ToGameOptions(n => env.GetValueOrDefault(n)).Ads!;
        Assert.Equal((true, false, true, 2f, "all", "Ad expired"), (ads.Live, ads.Fill, ads.Offline, ads.LoadLatency, ads.ErrorPolicy, ads.ShowError));

        Assert.False(OptionParser.Parse([]).ToGameOptions(_ => null).Ads!.Live);
        foreach (var bad in new[] { new[] { "--ads", "sometimes" }, ["--ads-latency", "-1"], ["--ads-errors", "most"], ["--ads-fill", "2"] })
        {
            var e = Assert.Throws<OptionException>(() => OptionParser.Parse(bad));
            Assert.Contains(bad[0], e.Message);
        }
    }
}
