namespace Mawpole.Engine.Effects;

public enum CameraShakeState
{
    FadingIn,
    Sustained,
    FadingOut,

    /// <summary>Faded out; a one-off shake is removed, a sustained one waits to be faded in again.</summary>
    Inactive,
}
