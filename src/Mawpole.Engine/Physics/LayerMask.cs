using Mawpole.Engine.Core;

namespace Mawpole.Engine.Physics;

/// <summary>
/// A set of the 32 layers as bits (layer n is bit 1 &lt;&lt; n), with the layer names the scenes use.
/// Converts to and from a plain int so masks can be written either way.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    // The names are the running engine's: each night names its own layers.
    private static string[] s_Names => EngineWorld.Get<Names>().All;

    private static Lock s_Lock => EngineWorld.Get<Names>().Lock;

    public LayerMask(int value) => this.value = value;

    public int value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames ?? [])
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return -1;
        }

        lock (s_Lock)
        {
            return Array.IndexOf(s_Names, layerName);
        }
    }

    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31)
        {
            return string.Empty;
        }

        lock (s_Lock)
        {
            return s_Names[layer];
        }
    }

    /// <summary>Names a layer for the game (layers 0, 1, 2, 4 and 5 keep their built-in names).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31 or Default or TransparentFX or IgnoreRaycast or Water or UI)
        {
            return;
        }

        lock (s_Lock)
        {
            s_Names[layer] = name ?? string.Empty;
        }
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";

    private static string[] CreateNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }

    private sealed class Names
    {
        public readonly string[] All = CreateNames();
        public readonly Lock Lock = new();
    }
}
