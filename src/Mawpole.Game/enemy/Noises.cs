using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Game.ui;

namespace Mawpole.Game.enemy;

/// <summary>
/// The noises a player makes, each with how loud it is a metre away (in decibels), and where
/// they go: to every pair of ears in the woods. Only a hunted night has ears to hear them; on the
/// story's night nothing here does anything at all.
/// </summary>
public static class Noises
{
    /// <summary>A running footstep: carries some 40 m through the trees.</summary>
    public const float RunningStep = 72f;

    /// <summary>A walking footstep: only right beside it.</summary>
    public const float WalkingStep = 50f;

    /// <summary>Coming down from a jump.</summary>
    public const float Landing = 62f;

    /// <summary>The rifle: the whole forest hears it.</summary>
    public const float RifleShot = 100f;

    /// <summary>The cabin's door giving way under the axe.</summary>
    public const float DoorBreaking = 88f;

    /// <summary>The chest's lid coming up.</summary>
    public const float ChestOpening = 62f;

    /// <summary>The rock fall above the path.</summary>
    public const float Boulders = 95f;

    /// <summary>The registered ones of the running engine (a new engine, a new night, starts the list afresh).</summary>
    private static List<Hearing> Registered => EngineWorld.Get<Ears>().All;

    /// <summary>A noise at <paramref name="at"/>, <paramref name="loudness"/> decibels a metre away.</summary>
    public static void Make(Vector3 at, float loudness)
    {
        if (!GameSettings.Hunted)
        {
            return;
        }

        var all = Registered;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var ears = all[i];
            if (!ears.IsAlive)
            {
                all.RemoveAt(i);
                continue;
            }

            ears.Hear(at, loudness);
        }
    }

    internal static void Listen(Hearing ears)
    {
        if (!Registered.Contains(ears))
        {
            Registered.Add(ears);
        }
    }

    internal static void StopListening(Hearing ears) => Registered.Remove(ears);

    private sealed class Ears
    {
        public readonly List<Hearing> All = [];
    }
}
