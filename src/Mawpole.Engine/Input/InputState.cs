using System.Numerics;

namespace Mawpole.Engine.Input;

/// <summary>What an input source reports for one frame: raw keys, mouse, and any axis values it sets itself.</summary>
public sealed class InputState
{
    public HashSet<KeyCode> Keys { get; } = [];

    /// <summary>Mouse buttons 0 (left), 1 (right), 2 (middle).</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Cursor position in pixels from the top-left of the window.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement this frame in look units (already scaled by the backend).</summary>
    public Vector2 MouseDelta { get; set; }

    public float Scroll { get; set; }

    /// <summary>Axis values set directly (gamepad sticks, scripted input); they add to the keys' values.</summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Named buttons pressed directly (on-screen buttons, scripted input).</summary>
    public HashSet<string> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>Characters typed this frame (for text fields and key binding).</summary>
    public List<char> Typed { get; } = [];

    /// <summary>A finger is on the screen; its place is <see cref="MousePosition"/> and its press mouse button 0.</summary>
    public bool Touching { get; set; }

    public void Clear()
    {
        Keys.Clear();
        Array.Clear(MouseButtons);
        MouseDelta = Vector2.Zero;
        Scroll = 0f;
        Axes.Clear();
        Buttons.Clear();
        Typed.Clear();
        Touching = false;
    }

    public void CopyTo(InputState other)
    {
        other.Clear();
        other.Keys.UnionWith(Keys);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        other.MousePosition = MousePosition;
        other.MouseDelta = MouseDelta;
        other.Scroll = Scroll;
        foreach (var (k, v) in Axes)
        {
            other.Axes[k] = v;
        }

        other.Buttons.UnionWith(Buttons);
        other.Typed.AddRange(Typed);
        other.Touching = Touching;
    }
}

/// <summary>Where a frame's input comes from: the desktop devices, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> (already cleared) with this frame's input.</summary>
    void Poll(InputState state);
}
