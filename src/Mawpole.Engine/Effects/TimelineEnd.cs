namespace Mawpole.Engine.Effects;

/// <summary>What a timeline does when it reaches its duration.</summary>
public enum TimelineEnd
{
    /// <summary>Stops: tracks are told the play ended (activations settle, sounds stop).</summary>
    Stop,

    /// <summary>Stays on its last frame, still playing, until stopped.</summary>
    Hold,

    /// <summary>Starts again from the beginning; cues fire again.</summary>
    Loop,
}
