using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Game.tools;

/// <summary>Keeps a skeleton's local pose so it can be put back after an animation preview moved the bones.</summary>
public sealed class CopyMixamoTransform : Component
{
    public Vector3[] Pos = [];
    public Quaternion[] Rot = [];

    /// <summary>Sizes the arrays to this hierarchy; the commands themselves never resize them.</summary>
    public void SizeToHierarchy()
    {
        var n = AuthoringHierarchy.ActiveObjects(SceneObject).Count;
        Array.Resize(ref Pos, n);
        Array.Resize(ref Rot, n);
    }

    public void CopyTransformValues()
    {
        var objects = AuthoringHierarchy.ActiveObjects(SceneObject);
        for (var i = 0; i < objects.Count; i++)
        {
            Pos[i] = objects[i].Transform.LocalPosition;
            Rot[i] = objects[i].Transform.LocalRotation;
        }
    }

    public void PasteTransformValues()
    {
        var objects = AuthoringHierarchy.ActiveObjects(SceneObject);
        for (var i = 0; i < objects.Count; i++)
        {
            objects[i].Transform.LocalPosition = Pos[i];
            objects[i].Transform.LocalRotation = Rot[i];
        }
    }
}
