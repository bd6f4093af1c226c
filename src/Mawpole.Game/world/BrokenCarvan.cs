using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Game.audio;
using Mawpole.Game.ui;

namespace Mawpole.Game.world;

/// <summary>
/// The wrecked caravan where it came down: it crashes and burns, and anyone who touches it burns
/// with it, until it comes to rest in water, which puts its fire out for good.
/// </summary>
public sealed class BrokenCarvan : Component
{
    /// <summary>Speed (m/s) from which a knock is a crash rather than a scrape.</summary>
    public const float HardImpact = 6f;

    public bool isInWater;

    /// <summary>The burning, looped.</summary>
    public AudioClip? FireClip;

    /// <summary>The landing.</summary>
    public AudioClip? CarCrash1;

    /// <summary>Later hard knocks.</summary>
    public AudioClip? CarCrash2;

    public AudioSource source = null!;
    public Rigidbody rb = null!;

    protected override void OnEnable()
    {
        rb = GetComponent<Rigidbody>()!;
        source = GetComponent<AudioSource>()!;
        if (source is null)
        {
            return;
        }

        source.AddInMusicLibrary();
        source.volume = 0.3f;
        source.XPlayOneShot(CarCrash1);
        SoundCaptions.Show(SoundCaptions.Crash, Transform.Position);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isInWater)
        {
            return;
        }

        if (collision.sceneObject.CompareTag("Water"))
        {
            isInWater = true;
            if (SceneObject.Children.Count > 0)
            {
                SceneObject.Children[0].GetComponent<ParticleSystem>()?.Stop(false, ParticleStop.LetFade);
            }

            source?.Stop();
            return;
        }

        if (source is null)
        {
            return;
        }

        if (rb is not null && rb.velocity.Length() >= HardImpact)
        {
            source.volume = 0.5f;
            source.pitch = Rand.Range(0.8f, 1.2f);
            source.XPlayOneShot(CarCrash2);
            SoundCaptions.Show(SoundCaptions.Crash, Transform.Position);
        }
        else
        {
            source.loop = true;
            source.pitch = 1f;
            source.XPlayEffect(FireClip);
            SoundCaptions.Show(SoundCaptions.Fire, Transform.Position);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && !isInWater)
        {
            UIManager.Instance?.OpenLevelFail();
        }
    }
}
