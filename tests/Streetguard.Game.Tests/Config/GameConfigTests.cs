/*
 * Feeds settings text to GameConfig.Parse and checks both the settings that come back and the
 * warnings raised on the way. Most tests start from one complete text and spoil a single value in
 * it, so that a warning can be traced to that value. Faulty input never throws in these cases: the
 * affected values fall back or are clamped, and the rest is still read.
 */
using Streetguard.Game.Config;

namespace Streetguard.Game.Tests.Config;

public sealed class GameConfigTests
{
    /// <summary>
    /// The tests swap pieces of this text by exact match. Changing a value or its spacing here
    /// makes their Replace find nothing, and they would then parse the valid text.
    /// </summary>
    private const string Valid = """
    {
      "links": {
        "store": "https://a.example/store",
        "developer": "https://a.example/dev",
        "siblingGames": ["https://a.example/1", "https://a.example/2", "https://a.example/3"],
        "promotions": { "promo1": "https://a.example/p" }
      },
      "ads": {
        "appKey": "9F00ab12",
        "nativeUnitId": "1234567/89",
        "fillRate": 0.25,
        "latencySeconds": 2,
        "interstitialCloseSeconds": 4,
        "videoSeconds": 6
      }
    }
    """;

    private static (GameSettings Settings, List<string> Warnings) Parse(string? json)
    {
        var warnings = new List<string>();
        return (GameConfig.Parse(json, "settings.json", p => warnings.Add(p.ToString())), warnings);
    }

    [Fact]
    public void A_complete_file_is_read_without_warnings()
    {
        var (s, warnings) = Parse(Valid);
        Assert.Empty(warnings);
        Assert.Equal("https://a.example/store", s.Links.Store);
        Assert.Equal("https://a.example/dev", s.Links.Developer);
        Assert.Equal(new[] { "https://a.example/1", "https://a.example/2", "https://a.example/3" }, s.Links.SiblingGames);
        Assert.Equal("https://a.example/p", s.Links.Promotion("promo1"));
        // An unknown promotion answers with an empty text instead of throwing.
        Assert.Equal("", s.Links.Promotion("unknown"));
        Assert.Equal("9F00ab12", s.Ads.AppKey);
        Assert.Equal("1234567/89", s.Ads.NativeUnitId);
        Assert.Equal(0.25f, s.Ads.FillRate);
        Assert.Equal(2f, s.Ads.LatencySeconds);
        Assert.Equal(4f, s.Ads.InterstitialCloseSeconds);
        Assert.Equal(6f, s.Ads.VideoSeconds);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    public void Missing_or_broken_text_gives_the_defaults_with_a_warning(string? json)
    {
        var (s, warnings) = Parse(json);
        Assert.Equal(GameSettings.Defaults, s);
        Assert.Equal("", s.Ads.AppKey);
        // One warning covers the whole unreadable text; the fields are not reported one by one.
        Assert.Single(warnings);
    }

    [Theory]
    [InlineData("1234567")]
    [InlineData("123456789")]
    [InlineData("12345g78")]
    [InlineData("")]
    [InlineData("0x123456")]
    public void A_wrong_app_key_turns_adverts_off_and_is_never_logged(string key)
    {
        // A key is eight hexadecimal digits: the cases are one short, one too long, one with a
        // "g", an empty one, and one of eight characters whose "x" is no digit.
        var (s, warnings) = Parse(Valid.Replace("9F00ab12", key));
        Assert.Equal("", s.Ads.AppKey);
        var warning = Assert.Single(warnings);
        Assert.Contains("appKey", warning);
        // Every string contains the empty string, so the check would fail for the empty key.
        if (key.Length > 0) Assert.DoesNotContain(key, warning);
    }

    [Theory]
    [InlineData("1234567")]
    [InlineData("pub/123")]
    [InlineData("12/34/56")]
    public void A_wrong_native_unit_id_is_refused(string unit)
    {
        // The accepted form is digits, one slash, digits; the cases lack the slash, use letters,
        // or have a slash too many.
        var (s, warnings) = Parse(Valid.Replace("1234567/89", unit));
        Assert.Equal("", s.Ads.NativeUnitId);
        Assert.DoesNotContain(unit, Assert.Single(warnings));
    }

    [Theory]
    [InlineData("\"fillRate\": 0.25", "\"fillRate\": 1.5", 1f)]
    [InlineData("\"fillRate\": 0.25", "\"fillRate\": -1", 0f)]
    [InlineData("\"fillRate\": 0.25", "\"fillRate\": \"often\"", 1f)]
    [InlineData("\"fillRate\": 0.25,", "", 1f)]
    public void An_unusable_fill_rate_is_clamped_or_defaulted(string from, string to, float expected)
    {
        var (s, warnings) = Parse(Valid.Replace(from, to));
        // A number out of range goes to the nearer bound (1.5 to 1, -1 to 0), while a text or a
        // missing field gives the default 1.
        Assert.Equal(expected, s.Ads.FillRate);
        Assert.Contains(warnings, w => w.Contains("fillRate"));
    }

    [Fact]
    public void A_missing_section_keeps_its_defaults_and_reads_the_other()
    {
        var (s, warnings) = Parse("""{ "ads": { "appKey": "0a1b2c3d", "nativeUnitId": "1/2", "fillRate": 0.5, "latencySeconds": 1, "interstitialCloseSeconds": 3, "videoSeconds": 5 } }""");
        // Compared with a fresh LinkSettings, so the test need not repeat the default address.
        Assert.Equal(new LinkSettings().Store, s.Links.Store);
        Assert.Equal(3, s.Links.SiblingGames.Count);
        Assert.Equal(0.5f, s.Ads.FillRate);
        Assert.Contains("settings.json: links: missing; its defaults apply", warnings);
    }
}
