namespace Mawpole.Engine.Platform.RemoteConfig;

/// <summary>One remote value, as text; empty when the key is unknown.</summary>
public readonly record struct ConfigValue(string StringValue, bool IsRemote)
{
    public static ConfigValue Missing { get; } = new(string.Empty, false);
}
