namespace Mawpole.Game.enemy;

/// <summary>Where the pacing of the hunt stands.</summary>
public enum PacingPhase
{
    /// <summary>The monster has not been out yet: the story brings it first.</summary>
    Waiting,

    /// <summary>Watching the menace rise and fall.</summary>
    Building,

    /// <summary>The monster has been sent off after a long peak and is kept away for a while.</summary>
    Relaxing,

    /// <summary>After a long lull the monster patrols the waypoints nearest the player.</summary>
    Seeking,
}
