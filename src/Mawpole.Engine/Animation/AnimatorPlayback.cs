namespace Mawpole.Engine.Animation;

/// <summary>
/// What an animator plays. <see cref="NormalizedTime"/> counts plays through: its whole part is
/// the number of completed loops, and a clip that plays once reads 1 or more when it has ended.
/// </summary>
public readonly record struct AnimatorPlayback(string Name, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public static AnimatorPlayback None { get; } = new(string.Empty, 0f, 0f, 0f, false);

    public bool Is(string name) => Name == name;
}
