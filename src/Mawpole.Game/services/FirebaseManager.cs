using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Platform.RemoteConfig;

namespace Mawpole.Game.services;

/// <summary>
/// Fetches the remote "GameData" once per launch and hands it to <see cref="PersistentDataManager"/>.
/// The service works on its own threads; every step that touches the game continues on the main thread.
/// </summary>
public sealed class FirebaseManager : Component
{
    public const string GameData_Config = "GameData";

    private static ref FirebaseManager? s_Instance => ref W.s_Instance;

    /// <summary>The dependency check succeeded and the fetch was started.</summary>
    public bool isFirebaseInitialized;

    /// <summary>The fetched text was handed to the game data.</summary>
    public bool isDataFetched;

    public static FirebaseManager? Instance => Singleton.Alive(s_Instance);

    /// <summary>The whole start-up chain (check, fetch, activate, assign); ends on the main thread.</summary>
    internal Task? Startup { get; private set; }

    protected override void Awake() => Singleton.KeepFirst(ref s_Instance, this);

    protected override void Start()
    {
        if (Instance != this)
        {
            return;
        }

        Startup = RemoteConfigService.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                isFirebaseInitialized = true;
                return FetchDataAsync();
            }

            Log.Error("Could not resolve all Firebase dependencies: " + status);
            return Task.CompletedTask;
        });
    }

    /// <summary>Starts a fetch; the task ends once its main-thread continuation has run.</summary>
    public Task FetchDataAsync()
    {
        var service = RemoteConfigService.DefaultInstance;
        return service.FetchAsync().ContinueWithOnMainThread(_ => FetchComplete(service));
    }

    public void DisplayAllKeys()
    {
        Log.Info("Current Keys:");
        foreach (var key in RemoteConfigService.DefaultInstance.Keys)
        {
            Log.Info("    " + key);
        }
    }

    public void InitializeFirebase()
    {
        isFirebaseInitialized = true;
        FetchDataAsync();
    }

    private Task FetchComplete(RemoteConfigService service)
    {
        // A failed fetch has already said why; the game keeps the data it has.
        if (service.LastFetchStatus != LastFetchStatus.Success)
        {
            return Task.CompletedTask;
        }

        return service.ActivateAsync().ContinueWithOnMainThread(_ => Assign(service));
    }

    private void Assign(RemoteConfigService service)
    {
        var text = service.GetValue(GameData_Config).StringValue;
        if (PersistentDataManager.Instance is not { } data)
        {
            Log.Warning("Remote GameData arrived with no PersistentDataManager to take it");
            return;
        }

        if (data.TryLoadDataFromServer(text))
        {
            isDataFetched = true;
        }
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public FirebaseManager? s_Instance;
    }
}
