using Mawpole.Engine.Core;

namespace Mawpole.Game.ui;

/// <summary>
/// Placed in every scene: the first one reads the stored options; each puts them into effect on
/// its scene once it has started (the player's camera, the subtitle line).
/// </summary>
public sealed class SettingsApplier : Component
{
    private static bool s_Loaded;
    private static long s_LoadedFor;

    protected override void Awake()
    {
        // A new engine (a test, a fresh start) has a fresh input rig: read the options again.
        if (!s_Loaded || s_LoadedFor != (GameEngine.Current?.Serial ?? 0))
        {
            s_Loaded = true;
            s_LoadedFor = GameEngine.Current?.Serial ?? 0;
            GameSettings.Load();
        }
    }

    protected override void Start() => GameSettings.Apply();
}
