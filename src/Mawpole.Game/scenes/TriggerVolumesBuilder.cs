using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.core;

namespace Mawpole.Game.scenes;

/// <summary>
/// The player's thoughts along the trails: volumes across the way that show a line the first time
/// the player walks through. The story's own volumes (the boulders, the body, the chase) are
/// placed with the story.
/// </summary>
public static class TriggerVolumesBuilder
{
    /// <summary>Where each thought waits and what it says.</summary>
    public static IReadOnlyList<(string Name, Vector2 Where, string Thought)> Thoughts { get; } =
    [
        ("Thought_RoadEnd", WorldSites.Road[3], "No more road. From here it's on foot, and the headlights don't reach this far."),
        ("Thought_FirstTrail", WorldSites.Trails[0][1], "Something heavy moved out there. A deer. It has to be a deer."),
        ("Thought_Smoke", WorldSites.Trails[1][2], "Woodsmoke... Someone's camping out here? At this hour?"),
        ("Thought_Shed", WorldSites.Trails[3][1], "Keep the light moving. Don't look back."),
        ("Thought_Cabin", WorldSites.Trails[3][2], "That has to be the cabin. The boat can't be far from it."),
        ("Thought_Lake", WorldSites.Trails[4][2], "Water, lapping somewhere ahead. The jetty should be close now."),
    ];

    /// <summary>Wide across the trail and tall enough for a jump; the player can't walk round it in the dark.</summary>
    public static readonly Vector3 VolumeSize = new(14f, 6f, 14f);

    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        var root = new SceneObject("TriggerVolumes");
        foreach (var (name, where, thought) in Thoughts)
        {
            var volume = Create(name, TerrainShape.At(where) + new Vector3(0f, VolumeSize.Y * 0.5f - 1f, 0f), VolumeSize, root);
            volume.messageEvent = new MessageEvent { callMessage = true, message = thought, startDelay = 0.5f, endDelay = 3.5f, duration = 2f };
        }

        ctx.Add("TriggerVolumes", root);
        yield return 1f;
    }

    /// <summary>A trigger box with a <see cref="TriggerEvents"/> on it, set to nothing yet.</summary>
    public static TriggerEvents Create(string name, Vector3 centre, Vector3 size, SceneObject? parent = null)
    {
        // Volumes sit on the layer rays ignore, so they never hide the monster's sight or the interaction ray.
        var o = new SceneObject(name, parent) { Layer = LayerMask.IgnoreRaycast };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return o.AddComponent<TriggerEvents>();
    }
}
