namespace Mawpole.Engine.Effects;

/// <summary>What an activation track leaves its object as when the play stops.</summary>
public enum TimelineActivationEnd
{
    /// <summary>As the last evaluated time left it.</summary>
    Keep,

    Active,
    Inactive,

    /// <summary>As it was before the play started.</summary>
    Restore,
}
