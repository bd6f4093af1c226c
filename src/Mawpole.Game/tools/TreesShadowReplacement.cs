/*
 * Casts a ray down at each live shadow card, counts those that meet the terrain collider and, only
 * with applyChanges set, lays them on the surface.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.tools;

/// <summary>Snaps the flat shadow cards under trees onto the terrain, or only counts those that would snap.</summary>
public sealed class TreesShadowReplacement : Component
{
    public const string TerrainColliderName = "MyTerrain";

    public bool applyChanges;
    public SceneObject?[] shadows = [];

    public void CorrectAllShadows()
    {
        Physics.SyncTransforms();
        var count = 0;
        foreach (var shadow in shadows)
        {
            if (shadow is not { IsAlive: true })
            {
                continue;
            }

            var t = shadow.Transform;
            // The ray spans 3 units above the card to 2 below it; a hit on a collider of another
            // name skips the card.
            if (!Physics.Raycast(t.Position + (Vector3.UnitY * 3f), -Vector3.UnitY, out var hit, 5f) || hit.collider.Name != TerrainColliderName)
            {
                continue;
            }

            count++;
            Log.Info("Colliding");
            if (applyChanges)
            {
                t.Position = hit.point;
                t.Rotation = MathX.LookRotation(-hit.normal);
                // Forward now points into the ground, so stepping back along it lifts the card 0.1
                // off the surface; the rotation must be set first.
                t.Position -= t.Forward * 0.1f;
            }
        }

        Log.Info("Done With : " + count);
    }
}
