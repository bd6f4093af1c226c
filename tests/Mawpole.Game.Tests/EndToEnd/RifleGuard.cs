using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// What a player with the rifle does about the monster: when it comes at them through the trees,
/// they stop, take the rifle out, turn on it, wait until the crosshair sits on it and fire, again
/// after the bolt if the shot went wide, until it screams; then they go on while it runs off.
/// A monster walking away, or screaming, or far off, is left alone.
/// </summary>
internal sealed class RifleGuard(PlaythroughBot bot)
{
    /// <summary>It is dealt with once it comes this close, and heads for the player.</summary>
    public const float ThreatRange = 35f;

    /// <summary>This close it is dealt with whichever way it is heading.</summary>
    public const float CloseRange = 12f;

    private Vector3? m_LastSeen;
    private bool m_Fleeing;

    public int Shots { get; private set; }

    /// <summary>Times it screamed under the player's fire (and ran).</summary>
    public int DrivenOff { get; private set; }

    /// <summary>Times it vanished into the woods after a scream.</summary>
    public int Vanished { get; private set; }

    private static Enemy? Monster => EnemyManager.Instance?.mawpole is { IsAlive: true } m ? m : null;

    public static bool IsAbout => Monster is { SceneObject.ActiveInHierarchy: true };

    private static SceneObject Player => SceneObject.FindWithTag("Player")!;

    internal static PlayerItemHolder Items => Player.GetComponentInChildren<PlayerItemHolder>()!;

    internal static SniperController Rifle => Items.playerSniper.GetComponent<SniperController>()!;

    /// <summary>The bot's guard: true when it took over to drive the monster off.</summary>
    public bool Check()
    {
        var monster = Monster;
        if (monster is not { SceneObject.ActiveInHierarchy: true })
        {
            if (m_Fleeing)
            {
                Vanished++;
                m_Fleeing = false;
            }

            m_LastSeen = null;
            return false;
        }

        var at = PlaythroughBot.Flat(monster.Transform.Position);
        var me = PlaythroughBot.Flat(bot.Feet);
        var last = m_LastSeen;
        m_LastSeen = monster.Transform.Position;

        // Once it has screamed it only runs for its hiding place, harmless until it comes back.
        if (m_Fleeing || monster.currentState is Enemy.Damaged or Enemy.Attacking)
        {
            return false;
        }

        var gap = Vector2.Distance(at, me);
        var coming = last is { } l && Vector2.Distance(PlaythroughBot.Flat(l), me) - gap > 0.01f;
        if (gap > ThreatRange || (!coming && gap > CloseRange))
        {
            return false;
        }

        DriveOff(monster);
        return true;
    }

    private void DriveOff(Enemy monster)
    {
        var host = bot.Host;
        var hands = bot.Hands;
        hands.StopMoving();
        hands.Run(false);
        if (!Items.playerSniper.ActiveSelf)
        {
            hands.Tap("Switch");
        }

        host.RunFrame();
        var until = Time.time + 20f;
        var done = false;
        while (!done && Time.time < until)
        {
            if (UIManager.Instance!.GameOverPanel.ActiveSelf)
            {
                bot.Fail($"the monster got the player after {Shots} shots");
            }

            if (!monster.SceneObject.ActiveInHierarchy)
            {
                done = true;
                break;
            }

            if (monster.currentState == Enemy.Damaged)
            {
                DrivenOff++;
                m_Fleeing = true;
                done = true;
                break;
            }

            var aim = AimPoint(monster);
            var off = bot.TurnTowards(aim);
            if (off < 3f && Ready && OnTarget(monster))
            {
                // Hold the view still for the shot.
                hands.StopLooking();
                hands.Tap("Fire");
                Shots++;
            }

            host.RunFrame();
        }

        hands.StopLooking();
        host.RunFrame();
        if (!done)
        {
            bot.Fail($"the monster would not be driven off in 20 s ({monster.currentState}, {Shots} shots, {Rifle.currentBullets} left)");
        }
    }

    /// <summary>Where the monster is and what it does, for a step that fails.</summary>
    public string Status() => Monster is { } m
        ? $"the monster {(m.SceneObject.ActiveInHierarchy ? "is about" : "is away")}, {m.currentState}, {Vector3.Distance(m.Transform.Position, bot.Feet):0} m off at {PlaythroughBot.Flat(m.Transform.Position)}; {Shots} shots, {Rifle.currentBullets} left, driven off {DrivenOff} times, vanished {Vanished} times"
        : "no monster";

    /// <summary>The rifle is up, loaded and not busy.</summary>
    internal static bool Ready => Items.playerSniper.ActiveInHierarchy && !Rifle.isReloading && !Rifle.needToReload && Rifle.currentBullets > 0;

    /// <summary>The middle of its body, up to the shoulders.</summary>
    internal static Vector3 AimPoint(Enemy monster) =>
        monster.GetComponent<CapsuleCollider>() is { } body ? body.bounds.Center : monster.Transform.Position + new Vector3(0f, 1.6f, 0f);

    /// <summary>What the player sees in the crosshair: the first solid thing straight ahead is the monster.</summary>
    internal static bool OnTarget(Enemy monster)
    {
        var cam = PlaythroughBot.Eyes.SceneObject.GetComponent<Camera>()!;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        return Physics.Raycast(ray, out var hit, SniperController.Range, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.collider.GetComponentInParent<Enemy>() == monster;
    }
}
