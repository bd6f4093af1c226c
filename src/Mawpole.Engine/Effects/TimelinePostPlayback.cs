namespace Mawpole.Engine.Effects;

/// <summary>What an activation track leaves its object as when the play stops.</summary>
public enum TimelinePostPlayback
{
    /// <summary>As the last evaluated time left it.</summary>
    LeaveAsIs,

    Active,
    Inactive,

    /// <summary>As it was before the play started.</summary>
    Revert,
}
