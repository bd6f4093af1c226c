using Mawpole.Engine.Core;

namespace Mawpole.Game.tools;

/// <summary>
/// The authoring commands by name, so a scene builder can run them from code and the desktop can
/// run them from its command line. Each acts on a component of its kind on the given object,
/// adding one with its defaults when the object has none.
/// </summary>
public static class AuthoringCommands
{
    private static readonly IReadOnlyDictionary<string, (Type Kind, Action<Component> Run)> s_Commands = new Dictionary<string, (Type Kind, Action<Component> Run)>(StringComparer.Ordinal)
    {
        ["GetShadersName"] = (typeof(ChangeShader), c => ((ChangeShader)c).GetShadersName()),
        ["ConvertShader"] = (typeof(ChangeShader), c => ((ChangeShader)c).ConvertShader()),
        ["ConvertSpecificShaderColor"] = (typeof(ChangeShaderColor), c => ((ChangeShaderColor)c).ConvertSpecificShaderColor()),
        ["ChangeAllShaderColors"] = (typeof(ChangeShaderColor), c => ((ChangeShaderColor)c).ChangeAllShaderColors()),
        ["InstanceMatByName"] = (typeof(EnableInstancing), c => ((EnableInstancing)c).InstanceMatByName()),
        ["EnableInstancingChildMats"] = (typeof(EnableInstancing), c => ((EnableInstancing)c).EnableInstancingChildMats()),
        ["CorrectAllShadows"] = (typeof(TreesShadowReplacement), c => ((TreesShadowReplacement)c).CorrectAllShadows()),
        ["CopyTransformValues"] = (typeof(CopyMixamoTransform), c => ((CopyMixamoTransform)c).CopyTransformValues()),
        ["PasteTransformValues"] = (typeof(CopyMixamoTransform), c => ((CopyMixamoTransform)c).PasteTransformValues()),
    };

    public static IEnumerable<string> Names => s_Commands.Keys;

    public static bool Exists(string name) => name is not null && s_Commands.ContainsKey(name);

    /// <summary>Runs the named command on <paramref name="target"/>; false when no command has that name.</summary>
    public static bool Run(string name, SceneObject target)
    {
        if (!s_Commands.TryGetValue(name, out var command))
        {
            return false;
        }

        var component = target.Components.FirstOrDefault(c => c.GetType() == command.Kind) ?? target.AddComponent(command.Kind);
        if (component is CopyMixamoTransform pose && pose.Pos.Length == 0)
        {
            pose.SizeToHierarchy();
        }

        command.Run(component);
        return true;
    }

    /// <summary>
    /// Runs the command on the named object of the running scene, or on every root object when no
    /// name is given; false (with a message in the log) when the command or the object is unknown.
    /// </summary>
    public static bool RunInScene(string name, string? objectName)
    {
        if (!Exists(name))
        {
            Log.Warning($"No authoring command \"{name}\". Commands: {string.Join(", ", Names)}");
            return false;
        }

        if (objectName is not null)
        {
            if (SceneObject.Find(objectName) is not { } obj)
            {
                Log.Warning($"No object \"{objectName}\" in the scene");
                return false;
            }

            return Run(name, obj);
        }

        foreach (var root in SceneManager.Active.Roots.ToList())
        {
            Run(name, root);
        }

        return true;
    }
}
