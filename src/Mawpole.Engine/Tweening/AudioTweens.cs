/*
 * Passes a getter and a setter closure over the audio source to Tweens.To and makes the source the
 * target, so the tween ends without completing once the source is gone.
 */
using Mawpole.Engine.Audio;

namespace Mawpole.Engine.Tweening;

/// <summary>Tweens of a sound; their target is the audio source.</summary>
public static class AudioTweens
{
    public static Tweener<float> TweenVolume(this AudioSource source, float endValue, float duration) =>
        Tweens.To(() => source.volume, v => source.volume = v, endValue, duration).SetTarget(source);

    public static Tweener<float> TweenPitch(this AudioSource source, float endValue, float duration) =>
        Tweens.To(() => source.pitch, v => source.pitch = v, endValue, duration).SetTarget(source);
}
