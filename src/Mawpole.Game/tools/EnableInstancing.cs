/*
 * Writes the gpuInstancing value to materials under this object, so the same commands turn
 * instancing off when it is false. One command takes only materials whose shader is named
 * shaderName, the other takes those with any shader. Both work on the distinct list from
 * AuthoringHierarchy, so a shared material is set and logged once per run.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Game.tools;

/// <summary>Turns instanced drawing on or off for the materials under this object.</summary>
public sealed class EnableInstancing : Component
{
    public bool gpuInstancing = true;
    public string shaderName = Engine.Rendering.Shader.LitName;

    public void GetShadersName()
    {
        var found = AuthoringHierarchy.Materials(SceneObject);
        AuthoringHierarchy.LogShaders(found, nameof(EnableInstancing));
        found.Clear();
    }

    public void InstanceMatByName()
    {
        foreach (var m in AuthoringHierarchy.Materials(SceneObject))
        {
            // Empty slots and materials without a shader are passed over silently here, whereas
            // EnableInstancingChildMats logs a warning for them.
            if (m?.shader is { } s && s.name == shaderName)
            {
                m.enableInstancing = gpuInstancing;
                Log.Info(s.name + "...Instancing = " + (gpuInstancing ? "True" : "False"));
            }
        }
    }

    public void EnableInstancingChildMats()
    {
        foreach (var m in AuthoringHierarchy.Materials(SceneObject))
        {
            // The null test on m comes first in the message because the pattern fails both for an
            // empty slot and for a missing shader.
            if (m?.shader is not { } s)
            {
                Log.Warning(m is null ? "EnableInstancing: an empty material slot was skipped" : $"EnableInstancing: material \"{m.Name}\" has no shader");
                continue;
            }

            m.enableInstancing = gpuInstancing;
            Log.Info(s.name + "...Instancing = " + (gpuInstancing ? "True" : "False"));
        }
    }
}
