namespace Mawpole.Engine.Maths;

/// <summary>What a curve or a clip does outside its keyed range. Curves read <see cref="Inherit"/> and <see cref="Hold"/> as <see cref="Clamp"/>.</summary>
public enum WrapMode
{
    /// <summary>A clip player uses the clip's own mode; a curve clamps.</summary>
    Inherit = 0,

    /// <summary>Holds the first and last values; a clip plays to its end once, stops and keeps its last pose (a door, a chest lid).</summary>
    Clamp = 1,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 2,

    /// <summary>Goes back and forth.</summary>
    PingPong = 3,

    /// <summary>A clip plays to its end and goes on playing its last pose; it never ends by itself.</summary>
    Hold = 4,
}
