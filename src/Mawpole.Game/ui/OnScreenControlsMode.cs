namespace Mawpole.Game.ui;

/// <summary>When the on-screen touch buttons are drawn and take presses.</summary>
public enum OnScreenControlsMode
{
    /// <summary>After the screen is touched, until the keyboard, the mouse or a pad is used again.</summary>
    Auto,
    On,
    Off,
}
