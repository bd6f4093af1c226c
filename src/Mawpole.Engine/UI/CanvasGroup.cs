using Mawpole.Engine.Core;

namespace Mawpole.Engine.UI;

/// <summary>
/// Fades and locks a whole branch of the UI: its alpha multiplies into everything below it, and
/// it can stop the branch from being pressed or from taking the pointer at all.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    /// <summary>Buttons below can be pressed.</summary>
    public bool interactable = true;

    /// <summary>Graphics below take the pointer; when false the pointer passes through.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Start afresh here instead of multiplying in the groups above.</summary>
    public bool ignoreParentGroups;

    /// <summary>The product of the alphas of the enabled groups on this object and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var a = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var list = o.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup { Enabled: true } g)
                {
                    a *= Math.Clamp(float.IsFinite(g.alpha) ? g.alpha : 0f, 0f, 1f);
                    if (g.ignoreParentGroups)
                    {
                        return a;
                    }
                }
            }
        }

        return a;
    }

    /// <summary>False when an enabled group on or above the object is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj) => Check(obj, static g => g.interactable);

    /// <summary>False when an enabled group on or above the object lets the pointer through.</summary>
    public static bool AllowsRaycasts(SceneObject obj) => Check(obj, static g => g.blocksRaycasts);

    private static bool Check(SceneObject obj, Func<CanvasGroup, bool> rule)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var list = o.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup { Enabled: true } g)
                {
                    if (!rule(g))
                    {
                        return false;
                    }

                    if (g.ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
