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
        Engine.Services.Ads.HouseAds.Reset();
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
        Assert.Empty(Engine.Services.Ads.AdSystem.Current.Cards);

        ads.ShowRewarded(() => { });
        Assert.Equal(Engine.Services.Ads.AdCardKind.Rewarded, Engine.Services.Ads.AdSystem.Current.FullScreen?.Kind);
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
        var host = ServicesWorld.Start(remote: new RemoteConfigOptions { DependencyStatus = DependencyStatus.UnavailableUpdating });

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

    [Theory]
    [InlineData(5, null, true, null)]
    [InlineData(6, null, false, "redirected more than 5 times")]
    [InlineData(1, "ftp://127.0.0.1/remote.json", false, "\"ftp://127.0.0.1/remote.json\"; only http and https")]
    [InlineData(3, "ws://127.0.0.1/remote.json", false, "\"ws://127.0.0.1/remote.json\"; only http and https")]
    [InlineData(1, "gopher://127.0.0.1/1", false, "only http and https")]
    [InlineData(1, "mawpole-unknown:remote", false, "only http and https")]
    [InlineData(1, "file:///etc/passwd", false, "only http and https")]
    [InlineData(1, "data:application/json,{\"GameData\":{\"BannerData\":\"Orvia\"}}", false, "only http and https")]
    [InlineData(1, "javascript:alert(1)", false, "only http and https")]
    public void Every_redirect_is_checked_like_the_address_and_a_refused_one_applies_nothing(int hops, string? last, bool applied, string? warning)
    {
        using var server = LoopbackServer.Redirecting(hops, last, """{"GameData":{"BannerData":"Orvia"}}"""u8.ToArray());
        var host = ServicesWorld.Start(remote: Options(server.Url.AbsoluteUri));

        host.FinishRemoteConfig();

        Assert.Equal(applied ? "Orvia" : "Admob", ServicesWorld.Data.BannerData);
        Assert.Equal(applied, FirebaseManager.Instance!.isDataFetched);
        if (warning is null)
        {
            Assert.Empty(ServicesWorld.Warnings);
            Assert.Equal(6, server.Requests);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(ServicesWorld.Warnings).Text);
            Assert.True(server.Requests <= 6, $"{server.Requests} requests");
        }

        PlaysOn(host, $"{hops} hops to {last}");
    }

    [Theory]
    [InlineData("reason phrase", "Nope\u001b[2J\u202e", null, "HTTP 500 Nope\\u001b[2J")]
    [InlineData("member name", null, "{\"GameData\":{\"BannerData\":\"Orvia\",\"Launch\\n[error] forged\\r\":1}}", "\"Launch\\u000a[error] forged\\u000d\"")]
    [InlineData("member value", null, "{\"GameData\":\"{\\\"MrecData\\\":\\\"Orvia\\u202e\\\"}\\n\"}", "{\"MrecData\":\"Orvia\\u202e\"}\\u000a")]
    [InlineData("file name", null, null, "remote\\u000a[error] forged\\u001b.json")]
    public void Text_from_outside_is_escaped_before_it_reaches_the_log(string what, string? reason, string? body, string shown)
    {
        using var server = LoopbackServer.Answering(reason is null ? 200 : 500, reason ?? "OK", Encoding.UTF8.GetBytes(body ?? "{}"));
        var source = what == "file name" ? Path.Combine(m_Dir, "remote\n[error] forged\u001b.json") : server.Url.AbsoluteUri;
        var host = ServicesWorld.Start(remote: Options(source));

        host.FinishRemoteConfig();

        Assert.Contains(Log.Entries, e => e.Text.Contains(shown, StringComparison.Ordinal));
        Assert.True(ServicesWorld.Warnings.Count <= 1);
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("\n[error]", StringComparison.Ordinal)
            || e.Text.IndexOfAny(['\u001b', '\u202e', '\r', '\u0007']) >= 0);
        PlaysOn(host, what);
    }

    [Theory]
    [InlineData("folder", "it is a folder")]
    [InlineData("pipe", "it is a named pipe, not a regular file")]
    [InlineData("/dev/zero", "it is a character device, not a regular file")]
    public void Only_a_regular_file_is_read_as_remote_configuration(string what, string warning)
    {
        var path = what switch
        {
            "folder" => Directory.CreateDirectory(Path.Combine(m_Dir, "remote.json")).FullName,
            "pipe" => MakePipe(Path.Combine(m_Dir, "remote.json")),
            _ => what,
        };
        var host = ServicesWorld.Start(remote: Options(path));

        host.FinishRemoteConfig();

        Assert.Contains(warning, Assert.Single(ServicesWorld.Warnings).Text);
        Assert.False(FirebaseManager.Instance!.isDataFetched);
        PlaysOn(host, what);
    }

    [Fact]
    public void A_user_and_password_in_the_address_never_reach_the_log()
    {
        using var server = LoopbackServer.Answering(503, "Busy", []);
        var host = ServicesWorld.Start(remote: Options($"http://mawpole:hunter2@127.0.0.1:{server.Url.Port}/remote-config.json"));

        host.FinishRemoteConfig();

        Assert.Contains($"http://***@127.0.0.1:{server.Url.Port}/remote-config.json: the server answered HTTP 503 Busy", Assert.Single(ServicesWorld.Warnings).Text);
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("hunter2", StringComparison.Ordinal) || e.Text.Contains("mawpole:", StringComparison.Ordinal));
    }

    private static string MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    private static RemoteConfigOptions Options(string source) => new()
    {
        Source = RemoteConfigSource.Parse(source, out _)!,
    };

    /// <summary>The game goes on: frames run, the banner is served, nothing was logged as an error.</summary>
    private static void PlaysOn(Engine.Hosting.HeadlessHost host, string what)
    {
        MonetizationManager.Instance!.ShowBanner();
        host.RunSeconds(1f);
        Assert.True(Engine.Services.Ads.AdSystem.Current.Cards.Any(c => c.Visible), what);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
