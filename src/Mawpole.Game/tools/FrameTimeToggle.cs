using Mawpole.Engine.Core;

namespace Mawpole.Game.tools;

/// <summary>F3 shows or hides the frame-time display; lives with the surviving managers.</summary>
public sealed class FrameTimeToggle : Component
{
    protected override void Update()
    {
        if (!Engine.Input.GameInput.GetKeyDown(FPSDisplay.ToggleKey))
        {
            return;
        }

        if (SceneObject.FindObjectOfType<FPSDisplay>() is { } shown)
        {
            SceneObject.Destroy(shown.SceneObject);
        }
        else
        {
            new SceneObject("FPSDisplay").AddComponent<FPSDisplay>();
        }
    }
}
