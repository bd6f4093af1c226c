using System.Numerics;

namespace Mawpole.Engine.Core;

/// <summary>
/// The game's random source. Seeded by the host so that headless runs repeat exactly.
/// Main thread only.
/// </summary>
public static class Rand
{
    public static int Seed { get => S.Seed; private set => S.Seed = value; }

    public static void InitState(int seed)
    {
        Seed = seed;
        S.Random = new Random(seed);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)S.Random.NextDouble();

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : S.Random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    /// <summary>A separate generator for content that must not disturb the play's sequence.</summary>
    public static Random Fork(int salt) => new(unchecked((Seed * 486187739) + salt));

    private static State S => EngineWorld.Get<State>();

    private sealed class State
    {
        public int Seed = 1;
        public Random Random = new(1);
    }
}
