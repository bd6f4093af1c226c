using Mawpole.Engine.Physics;

namespace Mawpole.Game.scenes;

/// <summary>
/// Layers that only one camera draws: what is held in the hands (drawn by the hands camera over
/// the world, so it never pokes into a tree) and the drawn map (seen only by the map camera).
/// No collider sits on them.
/// </summary>
public static class ViewLayers
{
    public const int Held = 11;
    public const int Map = 12;

    /// <summary>Names the layers for this run and returns the mask of both.</summary>
    public static int Ensure()
    {
        if (LayerMask.LayerToName(Held) != "Held")
        {
            LayerMask.SetLayerName(Held, "Held");
        }

        if (LayerMask.LayerToName(Map) != "Map")
        {
            LayerMask.SetLayerName(Map, "Map");
        }

        return (1 << Held) | (1 << Map);
    }
}
