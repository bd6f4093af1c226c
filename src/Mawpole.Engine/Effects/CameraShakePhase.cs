namespace Mawpole.Engine.Effects;

public enum CameraShakePhase
{
    /// <summary>Building up over the fade-in.</summary>
    Rising,

    /// <summary>At full strength until released (held shakes only).</summary>
    Holding,

    /// <summary>Dying away over the fade-out.</summary>
    Falling,

    /// <summary>Silent; a one-off shake is then removed, a held one waits to rise again.</summary>
    Done,
}
