using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.Platform.RemoteConfig;
using Mawpole.Game.scenes;
using Mawpole.Game.services;

namespace Mawpole.Game.Tests.services;

/// <summary>
/// A headless run with the surviving managers placed exactly as the game places them, in-memory
/// preferences, house ads that wait for a click, and remote configuration from the given source.
/// </summary>
internal static class ServicesWorld
{
    public const string SceneName = "Services";

    public static HeadlessHost Start(string? storedGameData = null, RemoteConfigOptions? remote = null, Action? configureAds = null)
    {
        Log.WriteToConsole = false;
        Log.Clear();
        Preferences.UseMemory();
        if (storedGameData is not null)
        {
            Preferences.SetString(PersistentDataManager.GameDataKey, storedGameData);
        }

        HouseAds.Reset();
        HouseAds.AutoDismiss = false;
        configureAds?.Invoke();
        RemoteConfigOptions.Current = remote ?? new RemoteConfigOptions();
        var host = new HeadlessHost(1);
        host.Start(SceneName, [.. GameScenes.All, new SceneBuilder(SceneName, SharedManagers.Place)]);
        return host;
    }

    public static GameData Data => MonetizationManager.Instance!.GData;

    /// <summary>Runs frames, and between them waits (bounded) for workers to post back, until done.</summary>
    public static bool RunUntilDone(this HeadlessHost host, Func<bool> done, int maxWaits = 20)
    {
        for (var i = 0; i < maxWaits; i++)
        {
            host.RunFrame();
            if (done())
            {
                return true;
            }

            host.Engine.Dispatcher.WaitForPost(TimeSpan.FromSeconds(5));
        }

        host.RunFrame();
        return done();
    }

    /// <summary>Lets the remote-configuration start-up (check, fetch, activate, assign) run to its end.</summary>
    public static void FinishRemoteConfig(this HeadlessHost host)
    {
        var startup = FirebaseManager.Instance!.Startup!;
        Assert.True(host.RunUntilDone(() => startup.IsCompleted), "the remote configuration start-up did not end");
    }

    public static IReadOnlyList<LogEntry> Warnings => [.. Log.Entries.Where(e => e.Level == LogLevel.Warning)];
}
