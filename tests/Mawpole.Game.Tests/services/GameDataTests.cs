/*
 * Pins down the JSON form of GameData: what ToJson writes and what FromJson accepts, refuses or
 * skips. FromJson reports through three channels, the returned record, an error text and a list of
 * ignored member names, and the tests check them in combination. Records are compared by their
 * JSON text, which covers all the stored members at once.
 */
using Mawpole.Game.services;

namespace Mawpole.Game.Tests.services;

public sealed class GameDataTests
{
    [Fact]
    public void Stored_form_is_compact_holds_all_seven_members_and_reads_back()
    {
        // Nearly every member differs from its default, so one lost on the way would show up in
        // the text; the negative number checks that the sign survives.
        var data = new GameData
        {
            RemoveAds = true,
            UpdatePending = true,
            AndroidSDK = -7,
            BannerData = "Orvia",
            InterstitialData = "Orvia",
            RewardedData = "none",
            MrecData = "Admob",
        };

        var json = data.ToJson();
        var back = GameData.FromJson(json, out var error, out var ignored);

        // The exact text fixes member order and the absence of spaces as well as the values.
        Assert.Equal("""{"RemoveAds":true,"UpdatePending":true,"AndroidSDK":-7,"BannerData":"Orvia","InterstitialData":"Orvia","RewardedData":"none","MrecData":"Admob"}""", json);
        Assert.Null(error);
        Assert.Empty(ignored);
        Assert.Equal(json, back!.ToJson());
        Assert.Equal("""{"RemoveAds":false,"UpdatePending":false,"AndroidSDK":0,"BannerData":"Admob","InterstitialData":"Admob","RewardedData":"Admob","MrecData":"Admob"}""", new GameData().ToJson());
        // CanShowAds is false here with RemoveAds set, and it has no place in the stored text
        // above.
        Assert.False(data.CanShowAds);
    }

    /// <summary>
    /// Each row gives the input, the expected record as JSON (null for none) and a fragment of the
    /// error (null for none). Blank text and a bare null yield neither record nor error, while an
    /// empty object yields the defaults. The number rows sit on the edge of int: 2147483647 is
    /// read, 2147483648 is refused. In the last row a valid BannerData does not save the record,
    /// because one bad member refuses it whole.
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData("  \n", null, null)]
    [InlineData("null", null, null)]
    [InlineData("{}", """{"RemoveAds":false,"UpdatePending":false,"AndroidSDK":0,"BannerData":"Admob","InterstitialData":"Admob","RewardedData":"Admob","MrecData":"Admob"}""", null)]
    [InlineData("""{"MrecData":"Orvia","AndroidSDK":2147483647}""", """{"RemoveAds":false,"UpdatePending":false,"AndroidSDK":2147483647,"BannerData":"Admob","InterstitialData":"Admob","RewardedData":"Admob","MrecData":"Orvia"}""", null)]
    [InlineData("""{"BannerData":"Orvia","CanShowAds":false,"Run":"rm -rf ~","Path":"/etc/passwd"}""", """{"RemoveAds":false,"UpdatePending":false,"AndroidSDK":0,"BannerData":"Orvia","InterstitialData":"Admob","RewardedData":"Admob","MrecData":"Admob"}""", null)]
    [InlineData("""{"BannerData":"Orvia""", null, "not valid JSON")]
    [InlineData("""["Orvia"]""", null, "a JSON array is not a GameData record")]
    [InlineData("\"Orvia\"", null, "a JSON text is not a GameData record")]
    [InlineData("""{"RemoveAds":"yes"}""", null, "member \"RemoveAds\" must be true or false, not \"yes\"")]
    [InlineData("""{"UpdatePending":1}""", null, "member \"UpdatePending\" must be true or false")]
    [InlineData("""{"AndroidSDK":1e400}""", null, "member \"AndroidSDK\" must be a whole number")]
    [InlineData("""{"AndroidSDK":2147483648}""", null, "member \"AndroidSDK\" must be a whole number")]
    [InlineData("""{"AndroidSDK":3.5}""", null, "member \"AndroidSDK\" must be a whole number")]
    [InlineData("""{"BannerData":5}""", null, "member \"BannerData\" must be a text, not 5")]
    [InlineData("""{"MrecData":null}""", null, "member \"MrecData\" must be a text, not null")]
    [InlineData("""{"BannerData":"Orvia","RewardedData":{"nested":true}}""", null, "member \"RewardedData\" must be a text")]
    public void Reading_takes_whole_records_only_and_names_what_is_wrong(string text, string? expected, string? error)
    {
        var data = GameData.FromJson(text, out var why, out _);

        // With no record the left side is null too, so this also asserts that refused input
        // returns nothing.
        Assert.Equal(expected, data?.ToJson());
        if (error is null)
        {
            Assert.Null(why);
        }
        else
        {
            // The expected text is only a part of the message, so wording around it may change
            // freely.
            Assert.Contains(error, why);
        }
    }

    [Fact]
    public void Unknown_members_are_listed_and_skipped()
    {
        GameData.FromJson("""{"CanShowAds":true,"Extra":1,"BannerData":"Orvia"}""", out _, out var ignored);

        // The names are expected in the order they appear in the input. CanShowAds counts as
        // unknown although GameData has a property of that name, since it is not a stored member.
        Assert.Equal(["CanShowAds", "Extra"], ignored);
    }
}
