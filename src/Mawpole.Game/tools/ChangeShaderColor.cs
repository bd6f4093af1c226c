/*
 * Sets newColor on the distinct materials that AuthoringHierarchy finds under this object, either
 * those whose shader has a given name or all of them. Each command refills listMat first, so the
 * list shows what the last completed run covered. Materials are changed in place, which also
 * recolours other objects that hold them.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.tools;

/// <summary>Recolours the materials under this object, all of them or those of one shader.</summary>
public sealed class ChangeShaderColor : Component
{
    public Vector4 newColor = Vector4.One;
    public string specificShader = Shader.LitName;
    public List<Material?> listMat = [];

    public void GetShadersName()
    {
        listMat.Clear();
        listMat.AddRange(AuthoringHierarchy.Materials(SceneObject));
        AuthoringHierarchy.LogShaders(listMat, nameof(ChangeShaderColor));
    }

    public void ConvertSpecificShaderColor()
    {
        if (Shader.Find(specificShader) is null)
        {
            Log.Error("~Shader Not Found : " + specificShader);
            return;
        }

        listMat.Clear();
        // An empty slot or a material without a shader yields a null name and fails the match, so
        // the loop below can treat entries as present.
        listMat.AddRange(AuthoringHierarchy.Materials(SceneObject).Where(m => m?.shader?.name == specificShader));
        foreach (var m in listMat)
        {
            m!.color = newColor;
        }

        Log.Info(listMat.Count + " : Materials Color Changed!");
    }

    public void ChangeAllShaderColors()
    {
        listMat.Clear();
        // Materials keeps one null however many slots are empty: one shared material and three
        // empty slots make a list of 2.
        listMat.AddRange(AuthoringHierarchy.Materials(SceneObject));
        foreach (var m in listMat)
        {
            if (m is not null)
            {
                m.color = newColor;
            }
        }

        // Empty slots are counted too: the number says how many slots were looked at.
        Log.Info(listMat.Count + " : Materials Color Changed!");
    }
}
