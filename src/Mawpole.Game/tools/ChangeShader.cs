/*
 * Lists or replaces the shaders of the distinct materials that AuthoringHierarchy finds on this
 * object and its active descendants. Both commands refill listMat, and the change is made on the
 * material itself, so other objects holding the same material change too.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.tools;

/// <summary>Swaps one shader for another on every material under this object (lit forest down to the cheap diffuse, say).</summary>
public sealed class ChangeShader : Component
{
    public string fromShader = Shader.LitName;
    public string toShader = Shader.SimpleDiffuseName;
    public List<Material> listMat = [];

    public void GetShadersName()
    {
        listMat.Clear();
        var found = AuthoringHierarchy.Materials(SceneObject);
        // Drops the null that stands for empty slots, while the log still counts it: one material
        // and one empty slot give a list of 1 and "2 Materials Found!".
        listMat.AddRange(found.OfType<Material>());
        AuthoringHierarchy.LogShaders(found, nameof(ChangeShader));
    }

    public void ConvertShader()
    {
        // Looked up before the list is cleared, so an unknown target leaves listMat and the
        // materials as they were.
        if (Shader.Find(toShader) is not { } target)
        {
            Log.Error("~Shader Not Found : " + toShader);
            return;
        }

        listMat.Clear();
        foreach (var m in AuthoringHierarchy.Materials(SceneObject))
        {
            if (m is not null && m.shader?.name == fromShader)
            {
                listMat.Add(m);
            }
        }

        foreach (var m in listMat)
        {
            m.shader = target;
        }

        Log.Info(listMat.Count + " Materials Converted Into : " + toShader);
    }
}
