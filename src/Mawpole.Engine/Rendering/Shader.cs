namespace Mawpole.Engine.Rendering;

/// <summary>
/// A shader by name. The desktop renderer knows these by name: the lit shader (moon, flashlight,
/// fires, fog), a cheaper diffuse one, and an unlit one for glows and sky pieces.
/// </summary>
public sealed class Shader
{
    public const string LitName = "Mawpole/Lit";
    public const string SimpleDiffuseName = "Mawpole/Simple Diffuse";
    public const string UnlitName = "Mawpole/Unlit";

    private static readonly Dictionary<string, Shader> s_Known = new(StringComparer.Ordinal);

    private Shader(string name, bool lit)
    {
        this.name = name;
        IsLit = lit;
    }

    public string name { get; }

    /// <summary>Lit by the scene's lights and fog; false draws the colour as it is (fog still applies).</summary>
    public bool IsLit { get; }

    public static Shader Lit { get; } = Add(LitName, true);

    public static Shader SimpleDiffuse { get; } = Add(SimpleDiffuseName, true);

    public static Shader Unlit { get; } = Add(UnlitName, false);

    /// <summary>The shader with this name, or null when none exists.</summary>
    public static Shader? Find(string name) => name is not null && s_Known.TryGetValue(name, out var s) ? s : null;

    private static Shader Add(string name, bool lit)
    {
        var s = new Shader(name, lit);
        s_Known[name] = s;
        return s;
    }

    public override string ToString() => name;
}
