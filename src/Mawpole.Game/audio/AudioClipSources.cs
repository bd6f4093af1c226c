/*
 * Offers a set of audio clips through one registered component: Awake claims the slot held in
 * WorldState, and Instance reads that slot back.
 */
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;

namespace Mawpole.Game.audio;

/// <summary>The game's shared clips by name; one instance survives scene changes.</summary>
public sealed class AudioClipSources : Component
{
    /// <summary>
    /// Returned by ref so that Awake can hand the slot itself to KeepFirst to fill.
    /// </summary>
    private static ref AudioClipSources? s_Instance => ref W.s_Instance;

    /// <summary>
    /// Can be null, for instance before any Awake has run, so callers must check.
    /// </summary>
    public static AudioClipSources? Instance => Singleton.Alive(s_Instance);

    public AudioClip? MainMenuBG;
    public AudioClip? MawpoleScream;
    public AudioClip? UIClick;
    public AudioClip? StoryBG;
    public AudioClip? LoadingBG;
    public AudioClip? GamePlayBG;
    public AudioClip? CarArriving;
    public AudioClip? PlayerBegging;
    public AudioClip? PlayerDeath;
    public AudioClip? MapOpen;

    protected override void Awake() => Singleton.KeepFirst(ref s_Instance, this);

    /// <summary>
    /// Looked up on every access, not cached in a static field.
    /// </summary>
    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public AudioClipSources? s_Instance;
    }
}
