using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.tools;

/// <summary>The walks the authoring tools share: an object and its active descendants, and their materials.</summary>
public static class AuthoringHierarchy
{
    /// <summary>This object and its active descendants, parents before children.</summary>
    public static List<SceneObject> ActiveObjects(SceneObject root)
    {
        var list = new List<SceneObject>();
        Walk(root, list);
        return list;
    }

    /// <summary>
    /// Each distinct material of the renderers under <paramref name="root"/>, in renderer then slot
    /// order; an empty slot is kept once as null so callers can count or skip it.
    /// </summary>
    public static List<Material?> Materials(SceneObject root)
    {
        var seen = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        var list = new List<Material?>();
        var sawEmpty = false;
        foreach (var obj in ActiveObjects(root))
        {
            foreach (var renderer in obj.GetComponents<MeshRenderer>())
            {
                foreach (var m in renderer.sharedMaterials)
                {
                    if (m is null)
                    {
                        if (!sawEmpty)
                        {
                            sawEmpty = true;
                            list.Add(null);
                        }
                    }
                    else if (seen.Add(m))
                    {
                        list.Add(m);
                    }
                }
            }
        }

        return list;
    }

    /// <summary>Logs each material's shader as the list is built; a material without one is reported and skipped over.</summary>
    public static void LogShaders(List<Material?> materials, string owner)
    {
        foreach (var m in materials)
        {
            if (m?.shader is { } s)
            {
                Log.Info(s.name);
            }
            else
            {
                Log.Warning(m is null ? $"{owner}: an empty material slot has no shader" : $"{owner}: material \"{m.Name}\" has no shader");
            }
        }

        Log.Info($"{materials.Count} Materials Found!");
    }

    private static void Walk(SceneObject obj, List<SceneObject> list)
    {
        list.Add(obj);
        foreach (var child in obj.Children)
        {
            if (child.ActiveSelf && child.IsAlive)
            {
                Walk(child, list);
            }
        }
    }
}
