using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;
using Mawpole.Game.services;

namespace Mawpole.Game.Tests.services;

public sealed class PersistentDataManagerTests : IDisposable
{
    private const string Everything = """{"RemoveAds":true,"UpdatePending":true,"AndroidSDK":31,"BannerData":"Orvia","InterstitialData":"Orvia","RewardedData":"Orvia","MrecData":"Orvia"}""";

    public void Dispose()
    {
        Engine.Services.Ads.HouseAds.Reset();
        Engine.Platform.RemoteConfig.RemoteConfigOptions.Current = new Engine.Platform.RemoteConfig.RemoteConfigOptions();
    }

    [Fact]
    public void First_launch_keeps_the_asset_values_and_the_first_quit_stores_the_whole_record()
    {
        var host = ServicesWorld.Start();

        Assert.Equal(1, Log.CountOf("No GameData found! (Saving New Data)"));
        Assert.Equal(new GameData().ToJson(), ServicesWorld.Data.ToJson());

        host.Quit();
        var stored = Preferences.GetString(PersistentDataManager.GameDataKey);
        Assert.Equal(new GameData().ToJson(), stored);
        Assert.True(Log.Contains("GameData Saved In Prefvault: \n" + stored, LogLevel.Info));
    }

    [Fact]
    public void A_stored_record_gives_only_whether_ads_are_off_and_the_carried_number()
    {
        ServicesWorld.Start(storedGameData: Everything);

        var data = ServicesWorld.Data;
        Assert.True(Log.Contains("GameData Loaded From Prefvault", LogLevel.Info));
        Assert.True(data.RemoveAds);
        Assert.Equal(31, data.AndroidSDK);
        Assert.False(data.UpdatePending);
        Assert.Equal(["Admob", "Admob", "Admob", "Admob"], [data.BannerData, data.InterstitialData, data.RewardedData, data.MrecData]);
        Assert.Same(data, PersistentDataManager.Instance!.GData);
    }

    [Fact]
    public void A_server_record_sets_the_networks_with_defaults_for_missing_members_and_never_RemoveAds()
    {
        ServicesWorld.Start();
        var data = ServicesWorld.Data;
        data.MrecData = "Orvia";
        const string text = """{"RemoveAds":true,"AndroidSDK":9,"UpdatePending":true,"BannerData":"Orvia","InterstitialData":"Orvia","RewardedData":"None"}""";

        PersistentDataManager.Instance!.LoadDataFromServer(text);

        Assert.True(Log.Contains("GameData Loaded From Server:\n" + text, LogLevel.Info));
        Assert.Equal("""{"RemoveAds":false,"UpdatePending":true,"AndroidSDK":0,"BannerData":"Orvia","InterstitialData":"Orvia","RewardedData":"None","MrecData":"Admob"}""", data.ToJson());
    }

    [Fact]
    public void Outside_text_is_logged_without_its_control_characters()
    {
        ServicesWorld.Start();

        PersistentDataManager.Instance!.LoadDataFromServer("{\"BannerData\":\"Orvia\\u001b[2J\"}");

        Assert.Equal("Orvia\u001b[2J", ServicesWorld.Data.BannerData);
        Assert.True(Log.Contains("GameData Loaded From Server:\n{\"BannerData\":\"Orvia\\u001b[2J\"}"));
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains('\u001b', StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"RemoveAds":tru""")]
    [InlineData("""{"RemoveAds":"yes","AndroidSDK":4}""")]
    [InlineData("""[true]""")]
    public void A_corrupt_stored_text_falls_back_to_the_defaults_and_is_not_written_over(string corrupt)
    {
        var host = ServicesWorld.Start(storedGameData: corrupt);

        var warning = Assert.Single(ServicesWorld.Warnings);
        Assert.StartsWith("Stored GameData could not be read (", warning.Text, StringComparison.Ordinal);
        Assert.Equal(new GameData().ToJson(), ServicesWorld.Data.ToJson());

        host.RunSeconds(1f);
        host.Quit();
        Assert.Equal(corrupt, Preferences.GetString(PersistentDataManager.GameDataKey));
        Assert.Contains(ServicesWorld.Warnings, w => w.Text.StartsWith("GameData not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_corrupt_stored_text_is_replaced_once_a_good_record_arrived_and_kept_aside()
    {
        const string corrupt = """{"RemoveAds":tr""";
        var host = ServicesWorld.Start(storedGameData: corrupt);

        var data = ServicesWorld.Data;
        PersistentDataManager.Instance!.LoadDataFromServer("""{"BannerData":"Orvia"}""");
        host.Quit();

        Assert.Equal(data.ToJson(), Preferences.GetString(PersistentDataManager.GameDataKey));
        Assert.Contains("\"BannerData\":\"Orvia\"", Preferences.GetString(PersistentDataManager.GameDataKey), StringComparison.Ordinal);
        Assert.Equal(corrupt, Preferences.GetString(PersistentDataManager.UnreadableKey));
    }
}
