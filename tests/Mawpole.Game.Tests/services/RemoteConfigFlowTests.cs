using System.Text;
using Mawpole.Engine.Core;
using Mawpole.Engine.Platform.RemoteConfig;
using Mawpole.Game.services;

namespace Mawpole.Game.Tests.services;

public sealed class RemoteConfigFlowTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("mawpole-flow-").FullName;

    public void Dispose()
    {
        RemoteConfigOptions.Current = new RemoteConfigOptions();
        Engine.Platform.Ads.HouseAds.Reset();
        Directory.Delete(m_Dir, recursive: true);
    }

    [Fact]
    public void A_file_switches_the_networks_and_leaves_whether_ads_are_off_alone()
    {
        var file = Path.Combine(m_Dir, "remote.json");
        File.WriteAllText(file, """{"GameData":{"RemoveAds":true,"UpdatePending":false,"BannerData":"Orvia","InterstitialData":"Orvia","RewardedData":"Orvia","MrecData":"None"}}""");
        var host = ServicesWorld.Start(remote: Options(file));

        host.FinishRemoteConfig();

        var manager = FirebaseManager.Instance!;
        Assert.True(manager.isFirebaseInitialized);
        Assert.True(manager.isDataFetched);
        Assert.Equal("""{"RemoveAds":false,"UpdatePending":false,"AndroidSDK":0,"BannerData":"Orvia","InterstitialData":"Orvia","RewardedData":"Orvia","MrecData":"None"}""", ServicesWorld.Data.ToJson());
        Assert.True(Log.Contains("GameData Loaded From Server:\n" + """{"RemoveAds":true,"UpdatePending":false,"BannerData":"Orvia","InterstitialData":"Orvia","RewardedData":"Orvia","MrecData":"None"}"""));
        Assert.Empty(ServicesWorld.Warnings);
    }

    [Fact]
    public void Ads_stored_as_off_stay_off_whatever_the_remote_value_says_and_rewarded_ads_are_still_offered()
    {
        var file = Path.Combine(m_Dir, "remote.json");
        File.WriteAllText(file, """{"GameData":{"RemoveAds":false,"UpdatePending":true,"BannerData":"Orvia","InterstitialData":"Orvia","MrecData":"Admob"}}""");
        var host = ServicesWorld.Start(storedGameData: """{"RemoveAds":true}""", remote: Options(file));
        host.FinishRemoteConfig();
        host.RunSeconds(4f);
        var ads = MonetizationManager.Instance!;

        ads.ShowBanner();
        ads.ShowMrec();
        ads.ShowInterstitial();
        host.RunSeconds(1f);
        Assert.Empty(Engine.Platform.Ads.AdSystem.Current.Cards);

        ads.ShowRewarded(() => { });
        Assert.Equal(Engine.Platform.Ads.AdCardKind.Rewarded, Engine.Platform.Ads.AdSystem.Current.FullScreen?.Kind);
    }

    [Theory]
    [InlineData("good value", 200, """{"GameData":"{\"BannerData\":\"Orvia\",\"MrecData\":\"Orvia\"}"}""", false, "Orvia", true, null)]
    [InlineData("malformed JSON", 200, """{"GameData": {"BannerData": "Orvia" """, false, "Admob", false, "the answer is not valid JSON")]
    [InlineData("empty body", 200, "", false, "Admob", false, "the answer is empty")]
    [InlineData("not found", 404, """{"GameData":{"BannerData":"Orvia"}}""", false, "Admob", false, "HTTP 404")]
    [InlineData("server error", 500, "", false, "Admob", false, "HTTP 500")]
    [InlineData("over-size, declared", 200, "@big", false, "Admob", false, "larger than 64 KiB")]
    [InlineData("over-size, streamed", 200, "@big", true, "Admob", false, "larger than 64 KiB")]
    [InlineData("record not JSON", 200, """{"GameData":"{\"BannerData\":"}""", false, "Admob", false, "GameData from the server could not be read (not valid JSON")]
    [InlineData("wrong type", 200, """{"GameData":{"UpdatePending":"yes","BannerData":"Orvia"}}""", false, "Admob", false, "member \"UpdatePending\" must be true or false")]
    [InlineData("huge number", 200, """{"GameData":{"AndroidSDK":1e999,"BannerData":"Orvia"}}""", false, "Admob", false, "member \"AndroidSDK\" must be a whole number")]
    [InlineData("unknown fields", 200, """{"GameData":{"BannerData":"Orvia","Launch":"/bin/sh -c reboot"},"Other":1}""", false, "Orvia", true, "members this game does not know, ignored: \"Launch\"")]
    public void Answers_from_a_server_change_the_game_data_only_when_they_hold_a_good_record(
        string what, int status, string body, bool chunked, string banner, bool fetched, string? warning)
    {
        var bytes = body == "@big"
            ? Encoding.UTF8.GetBytes("{\"GameData\":\"{\\\"BannerData\\\":\\\"Orvia\\\"}\",\"Pad\":\"" + new string('x', 64 * 1024) + "\"}")
            : Encoding.UTF8.GetBytes(body);
        using var server = LoopbackServer.Answering(status, status == 200 ? "OK" : "Nope", bytes, chunked);
        var host = ServicesWorld.Start(remote: Options(server.Url.AbsoluteUri));

        host.FinishRemoteConfig();

        var data = ServicesWorld.Data;
        Assert.Equal(banner, data.BannerData);
        Assert.False(data.RemoveAds);
        Assert.Equal(fetched, FirebaseManager.Instance!.isDataFetched);
        Assert.True(FirebaseManager.Instance.isFirebaseInitialized);
        if (warning is null)
        {
            Assert.Empty(ServicesWorld.Warnings);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(ServicesWorld.Warnings).Text);
        }

        PlaysOn(host, what);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_on_after_the_timeout()
    {
        using var server = LoopbackServer.Silent();
        var host = ServicesWorld.Start(remote: Options(server.Url.AbsoluteUri) with { Timeout = TimeSpan.FromMilliseconds(300) });

        host.FinishRemoteConfig();

        Assert.Equal("Admob", ServicesWorld.Data.BannerData);
        Assert.False(FirebaseManager.Instance!.isDataFetched);
        Assert.Contains("no complete answer within 0.3 s", Assert.Single(ServicesWorld.Warnings).Text);
        PlaysOn(host, "silent server");
    }

    [Fact]
    public void With_no_source_the_fetch_succeeds_empty_and_the_stored_values_stand()
    {
        var host = ServicesWorld.Start(storedGameData: """{"RemoveAds":true,"AndroidSDK":5}""");

        host.FinishRemoteConfig();

        Assert.True(FirebaseManager.Instance!.isDataFetched);
        Assert.Equal(1, Log.CountOf("No GameData found! (Saving New Data)"));
        Assert.True(ServicesWorld.Data.RemoveAds);
        Assert.Empty(ServicesWorld.Warnings);
    }

    [Fact]
    public void Missing_dependencies_are_logged_once_and_nothing_is_fetched()
    {
        var host = ServicesWorld.Start(remote: new RemoteConfigOptions { CachePath = string.Empty, DependencyStatus = DependencyStatus.UnavailableUpdating });

        host.FinishRemoteConfig();

        Assert.True(Log.Contains("Could not resolve all Firebase dependencies: UnavailableUpdating", LogLevel.Error));
        Assert.False(FirebaseManager.Instance!.isFirebaseInitialized);
        Assert.Equal("not fetched yet", RemoteConfigService.DefaultInstance.LastFetchError);
    }

    [Fact]
    public void All_keys_can_be_listed()
    {
        var file = Path.Combine(m_Dir, "remote.json");
        File.WriteAllText(file, """{"GameData":"{}","Zeta":"1"}""");
        var host = ServicesWorld.Start(remote: Options(file));
        host.FinishRemoteConfig();
        Log.Clear();

        FirebaseManager.Instance!.DisplayAllKeys();

        Assert.Equal(["Current Keys:", "    GameData", "    Zeta"], Log.Entries.Select(e => e.Text));
    }

    private static RemoteConfigOptions Options(string source) => new()
    {
        Source = RemoteConfigSource.Parse(source, out _)!,
        CachePath = string.Empty,
    };

    /// <summary>The game goes on: frames run, the banner is served, nothing was logged as an error.</summary>
    private static void PlaysOn(Engine.Hosting.HeadlessHost host, string what)
    {
        MonetizationManager.Instance!.ShowBanner();
        host.RunSeconds(1f);
        Assert.True(Engine.Platform.Ads.AdSystem.Current.Cards.Any(c => c.Visible), what);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
