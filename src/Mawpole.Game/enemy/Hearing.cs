using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Game.ui;

namespace Mawpole.Game.enemy;

/// <summary>
/// The monster's ears. A noise loses 6 decibels with each doubling of the distance and more
/// through walls; what still reaches <see cref="threshold"/> where it stands sends it to see, and the
/// player is told (in the captions) that it heard.
/// </summary>
public sealed class Hearing : Component
{
    public const string HeardCaption = "[it heard that]";

    /// <summary>The quietest level, in decibels where it stands, that it goes to see.</summary>
    public float threshold = 40f;

    public Enemy enemy = null!;

    /// <summary>How loud the last noise was when it reached it.</summary>
    public float lastLevel = float.NegativeInfinity;

    /// <summary>Noises that sent it to see.</summary>
    public int followedUp;

    protected override void Awake() => enemy = GetComponent<Enemy>()!;

    protected override void OnEnable() => Noises.Listen(this);

    protected override void OnDisable() => Noises.StopListening(this);

    /// <summary>The level of a noise made at <paramref name="at"/> as it reaches ears at <paramref name="ears"/>.</summary>
    public static float LevelAt(Vector3 at, float loudness, Vector3 ears)
    {
        var d = MathF.Max(Vector3.Distance(at, ears), 1f);
        return loudness - (20f * MathF.Log10(d)) - SoundWalls.LossBetween(at, ears);
    }

    public void Hear(Vector3 at, float loudness)
    {
        var level = LevelAt(at, loudness, Transform.Position);
        lastLevel = level;
        if (level < threshold)
        {
            return;
        }

        if (enemy.HearNoise(at, level))
        {
            followedUp++;
            SoundCaptions.Show(HeardCaption, Transform.Position);
        }
    }
}
