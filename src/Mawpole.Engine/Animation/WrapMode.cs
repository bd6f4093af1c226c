namespace Mawpole.Engine.Animation;

/// <summary>
/// What a curve or a clip does outside its keyed range. Curves treat <see cref="Default"/>,
/// <see cref="Once"/> and <see cref="ClampForever"/> as <see cref="Clamp"/>.
/// </summary>
public enum WrapMode
{
    /// <summary>A clip uses its own wrap mode; a curve clamps.</summary>
    Default = 0,

    /// <summary>Plays to the end once and stops there, holding the last pose (a door, a chest lid).</summary>
    Once = 1,

    /// <summary>Holds the first and last values (the same as <see cref="Once"/>).</summary>
    Clamp = Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 2,

    /// <summary>Goes back and forth.</summary>
    PingPong = 4,

    /// <summary>Plays to the end and keeps playing the last pose; a clip in this mode never ends by itself.</summary>
    ClampForever = 8,
}
