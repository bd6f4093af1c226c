using Mawpole.Engine.Core;

namespace Mawpole.Game.ui;

/// <summary>
/// Placed in every scene: the first one reads the stored options; each puts them into effect on
/// its scene once it has started (the player's camera, the subtitle line).
/// </summary>
public sealed class SettingsApplier : Component
{
    protected override void Awake()
    {
        // Once per engine: a new engine (a test, a fresh start) has a fresh input rig to bind.
        var loaded = EngineWorld.Get<Loaded>();
        if (!loaded.Done)
        {
            loaded.Done = true;
            GameSettings.Load();
        }
    }

    protected override void Start() => GameSettings.Apply();

    private sealed class Loaded
    {
        public bool Done;
    }
}
