using Mawpole.Engine.Physics;

namespace Mawpole.Game.enemy;

/// <summary>
/// The physics layer of the monster's colliders. It is one of the default layers, so the rifle's
/// ray and the player's body meet it; only the monster's own eyes look through it.
/// </summary>
public static class MawpoleLayer
{
    public const int Index = 9;
    public const string Name = "Mawpole";

    /// <summary>Gives the layer its name (the physics layers are named per run).</summary>
    public static int Ensure()
    {
        if (LayerMask.LayerToName(Index) != Name)
        {
            LayerMask.SetLayerName(Index, Name);
        }

        return Index;
    }
}
