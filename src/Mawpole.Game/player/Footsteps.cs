using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Physics;
using Mawpole.Game.audio;

namespace Mawpole.Game.player;

/// <summary>
/// Footsteps that sound like the ground under the player: a ray straight down finds the surface,
/// and its physic material picks the clips (grass, dirt, wood, rock, shallow water).
/// </summary>
public sealed class Footsteps : Engine.Core.Component
{
    /// <summary>Farthest the ground may be below the ray's start and still count as stood on.</summary>
    public float playerHeight = 1.8f;

    public DynamicFootSteps[] dynamicFootsteps = [];

    private AudioSource? m_AudioSource;
    private bool m_Registered;

    internal AudioSource? Source => m_AudioSource;

    protected override void OnEnable()
    {
        if (m_Registered)
        {
            return;
        }

        m_Registered = true;
        m_AudioSource = GetComponent<AudioSource>();
        m_AudioSource?.AddInMusicLibrary();
    }

    public void PlayFootSteps()
    {
        // Trigger volumes are no ground: the ray looks through them.
        if (!Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        var material = hit.collider.sharedMaterial;
        if (material is null || m_AudioSource is null)
        {
            return;
        }

        foreach (var entry in dynamicFootsteps)
        {
            if (entry is not null && entry.physicMaterial == material && hit.distance <= playerHeight)
            {
                entry.PlaySound(m_AudioSource);
                return;
            }
        }
    }
}
