using Mawpole.Engine.Core;
namespace Mawpole.Engine.Rendering;

/// <summary>
/// How much of the window's resolution the 3D view is drawn at before it is scaled up to fill
/// it; the HUD, text and menus always get the full resolution. Slower machines trade sharpness
/// for frames here.
/// </summary>
public static class RenderScale
{
    public const float Min = 0.5f;
    public const float Max = 1f;

    /// <summary>The value that stands for Auto: the renderer picks the scale from how long frames take.</summary>
    public const float Auto = 0f;

    /// <summary>The player's choice: <see cref="Auto"/>, or a fraction from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public static float Setting { get => W.Setting; set => W.Setting = value; }

    public static bool IsAuto => Setting <= Auto;

    /// <summary>The scale the last frame's 3D view was drawn at (1 where nothing draws it).</summary>
    public static float InUse { get => W.InUse; set => W.InUse = value; }

    /// <summary>A stored or typed value made safe: Auto, or clamped to the range.</summary>
    public static float Sanitize(float value) =>
        !float.IsFinite(value) || value <= Auto ? Auto : Math.Clamp(value, Min, Max);

    public static void Reset()
    {
        Setting = Auto;
        InUse = Max;
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public float Setting = Auto;
        public float InUse = Max;
    }
}
