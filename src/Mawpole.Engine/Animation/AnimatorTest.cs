namespace Mawpole.Engine.Animation;

/// <summary>How a transition tests a parameter.</summary>
public enum AnimatorTest
{
    /// <summary>The bool or trigger is set.</summary>
    IsSet,

    /// <summary>The bool is clear.</summary>
    IsClear,
    Above,
    Below,
    EqualTo,
    NotEqualTo,
}
