using System.Collections.Concurrent;
using System.Reflection;

namespace Mawpole.Engine.Effects;

/// <summary>
/// Sound cues. Besides plain actions, takes any object with public parameterless <c>Play()</c>
/// (and, if it has one, <c>Stop()</c>) methods, such as an audio source, without depending on it.
/// </summary>
public sealed class TimelineAudioTrack : TimelineCueTrack
{
    private static readonly ConcurrentDictionary<Type, (MethodInfo? Play, MethodInfo? Stop)> s_Methods = new();

    internal TimelineAudioTrack(string name)
        : base(name)
    {
    }

    /// <summary>Calls <paramref name="player"/>.Play() at <paramref name="time"/>, and its Stop() if the play stops within <paramref name="length"/> seconds.</summary>
    public TimelineAudioTrack Sound(float time, object player, float length = 0f)
    {
        ArgumentNullException.ThrowIfNull(player);
        var (play, stop) = s_Methods.GetOrAdd(player.GetType(), static t =>
            (t.GetMethod("Play", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes),
             t.GetMethod("Stop", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)));
        if (play is null)
        {
            throw new ArgumentException($"{player.GetType().Name} has no Play() to cue", nameof(player));
        }

        Cue(time, () => play.Invoke(player, null), stop is null ? null : () => stop.Invoke(player, null), length);
        return this;
    }
}
