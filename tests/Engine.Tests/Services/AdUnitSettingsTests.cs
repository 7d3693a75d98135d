/*
 * Checks how ad unit settings are read from JSON text and from a data folder. Parse takes the text
 * and the name to put in errors, while Load takes a folder and looks for AdUnitSettings.FileName
 * in it. The tests share one valid text and expect a fault to surface as an AdSettingsException
 * whose message starts with the file's name and says what is wrong.
 */
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Services;

public class AdUnitSettingsTests
{
    /// <summary>
    /// The comment and the trailing comma both fall outside strict JSON, so the parser has to allow
    /// them or the tests built on this text fail.
    /// </summary>
    private const string Good = """
        { // comments are fine
          "interstitial": "house-pub-1234567890123456/0000000001",
          "rewarded": "house-pub-1234567890123456/0000000002",
        }
        """;

    [Fact]
    public void A_good_file_gives_both_units()
    {
        var s = AdUnitSettings.Parse(Good, "content/ads.json");
        Assert.Equal("house-pub-1234567890123456/0000000001", s.Interstitial);
        Assert.Equal("house-pub-1234567890123456/0000000002", s.Rewarded);
    }

    /// <summary>
    /// The number faults are off by one character: 15 publisher digits instead of 16, then 9 unit
    /// digits instead of 10. The row with a space after the digits shows that values are matched
    /// without trimming.
    /// </summary>
    [Theory]
    [InlineData("""{ "interstitial": "house-pub-1234567890123456/0000000001" }""", "\"rewarded\" is missing")]
    [InlineData("""{ "interstitial": "house-pub-123456789012345/0000000001", "rewarded": "house-pub-1234567890123456/0000000002" }""", "\"interstitial\" must look like house-pub-<16 digits>/<10 digits>, got 'house-pub-123456789012345/0000000001'")]
    [InlineData("""{ "interstitial": "house-pub-1234567890123456/0000000001", "rewarded": "house-pub-1234567890123456/000000002" }""", "\"rewarded\" must look like")]
    [InlineData("""{ "interstitial": "ca-app-pub-1234567890123456/0000000001", "rewarded": "house-pub-1234567890123456/0000000002" }""", "\"interstitial\" must look like")]
    [InlineData("""{ "interstitial": "house-pub-1234567890123456/0000000001 ", "rewarded": "house-pub-1234567890123456/0000000002" }""", "\"interstitial\" must look like")]
    [InlineData("""{ "interstitial": 12, "rewarded": "house-pub-1234567890123456/0000000002" }""", "got 12")]
    [InlineData("""{ "interstitial": "house-pub-1234567890123456/0000000001", "rewarded": "house-pub-6543210987654321/0000000002" }""", "must share the publisher number, got 1234567890123456 and 6543210987654321")]
    [InlineData("""[ "house-pub-1234567890123456/0000000001" ]""", "expected an object")]
    [InlineData("""{ "interstitial": """, "not valid JSON")]
    public void A_malformed_file_is_one_error_naming_the_file_and_the_fault(string text, string fault)
    {
        var e = Assert.Throws<AdSettingsException>(() => AdUnitSettings.Parse(text, "content/ads.json"));
        Assert.StartsWith("content/ads.json: ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_missing_file_is_named_in_the_error()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shadowline-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The folder exists but is empty, so the read itself fails. The message names
            // content/ads.json, not the temporary path.
            var e = Assert.Throws<AdSettingsException>(() => AdUnitSettings.Load(dir));
            Assert.StartsWith("content/ads.json: cannot be read", e.Message);
            // Loading from the same folder now succeeds, so the missing file was the sole cause of
            // the error above.
            File.WriteAllText(Path.Combine(dir, AdUnitSettings.FileName), Good);
            Assert.Equal("house-pub-1234567890123456/0000000002", AdUnitSettings.Load(dir).Rewarded);
        }
        finally { Directory.Delete(dir, true); }
    }
}
