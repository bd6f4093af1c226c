using Mawpole.Engine.Core;

namespace Mawpole.Game.core;

/// <summary>
/// Switches between "MainMenu", "Loading" and "GamePlay", at once or in the background with the
/// activation held until <see cref="AllowNextScene"/>; carries <see cref="FromGameplay"/> back to the menu.
/// </summary>
public sealed class GameManager : Component
{
    private static ref GameManager? s_Instance => ref W.s_Instance;

    public static GameManager? Instance => Singleton.Alive(s_Instance);

    /// <summary>Set when the gameplay UI starts; tells the menu it was reached from gameplay.</summary>
    public bool FromGameplay;

    /// <summary>The night's last checkpoint, kept across the scene's rebuild for a retry; none before the first turn.</summary>
    public Checkpoint? lastCheckpoint;

    /// <summary>The checkpoint the next "GamePlay" is to be built from (TRY AGAIN); taken by the scene as it starts.</summary>
    public Checkpoint? retryFrom;

    /// <summary>The background load started by the last asynchronous change.</summary>
    public SceneLoadOperation? aSync;

    /// <summary>Frames a second the game aims for, in every scene it starts in, not only once the menu has come up.</summary>
    public const int FrameRate = 60;

    protected override void Awake()
    {
        if (Singleton.KeepFirst(ref s_Instance, this) && Application.targetFrameRate < 0)
        {
            Application.targetFrameRate = FrameRate;
        }
    }

    public void ChangeScene(string sceneName, bool load_aSync)
    {
        if (!load_aSync)
        {
            SceneManager.LoadScene(sceneName);
            return;
        }

        aSync = null;
        aSync = SceneManager.LoadSceneAsync(sceneName);
        if (aSync is not null)
        {
            aSync.allowSceneActivation = false;
        }
    }

    /// <summary>Releases the held background load. With none started there is nothing to release.</summary>
    public void AllowNextScene()
    {
        if (aSync is null)
        {
            Log.Warning("AllowNextScene called with no scene loading");
            return;
        }

        aSync.allowSceneActivation = true;
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public GameManager? s_Instance;
    }
}
