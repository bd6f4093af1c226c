using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// Someone playing the night for the first time, up to and through the first chase. They walk
/// from the car to the camp, go up to the body and stand there while the story unfolds; when the
/// monster screams after the blast they do one of three things. They only know what a player can
/// know: where a scream came from, and where the monster is while it stands in some light, in
/// their line of sight and not lost in the fog.
/// </summary>
public static class Newcomer
{
    public enum Policy
    {
        /// <summary>Turn to the scream, take the rifle and fire once the monster is in the crosshair.</summary>
        Shoot,

        /// <summary>Run from the scream down the trail onwards, out of the camp.</summary>
        RunAway,

        /// <summary>Stand looking at the fire where the caravan stood, and do nothing.</summary>
        StandStill,
    }

    /// <summary>How far a player makes out a lit figure through the night's fog.</summary>
    public const float SeeingRange = 40f;

    /// <summary>How long after it comes out the first chase is given to be over.</summary>
    public const float ChaseSeconds = 45f;

    internal sealed record Outcome(bool Survived, string How, float WarningSeconds, float ArrivalGap);

    private static Enemy Monster => EnemyManager.Instance!.mawpole;

    private static SceneObject Player => SceneObject.FindWithTag("Player")!;

    /// <summary>The night on <paramref name="seed"/> from the car to the end of the first chase.</summary>
    internal static Outcome Play(int seed, Policy policy)
    {
        TestGame.Fresh();
        var host = new HeadlessHost(seed, NightFromTheMenu.Frame);
        host.Start(SceneNames.GamePlay, [.. GameScenes.All]);
        var bot = new PlaythroughBot(host);
        var k = SceneObject.FindObjectOfType<UnexpectedKillings>()!;
        var ui = UIManager.Instance!;
        bot.Do("sit through the intro", () => bot.WaitFor("control", () => ui.canOpenMenu, 40f));
        EscapeRoute.CarryOnPastTheControls(bot, b => NightFromTheMenu.Click(host, b));
        EscapeRoute.WalkToTheCamp(bot);
        bot.Do("go up to the body", () =>
        {
            bot.WaitFor("the body", () => k.DeadBody.ActiveInHierarchy, 30f);
            var body = PlaythroughBot.Flat(k.DeadBody.Transform.Position);
            bot.WalkTo(body + (Vector2.Normalize(WorldSites.Trails[1][^2] - body) * 3f), 1f, run: false);
        });
        bot.Do("watch the blast", () => bot.WaitFor("the blast", () => k.Step >= 8, 60f));
        var fire = SceneObject.Find("BlastEmbers")!.Transform.Position + new Vector3(0f, 1f, 0f);
        bot.Do("look at the fire", () => bot.WaitFor("the monster", () =>
        {
            bot.TurnTowards(fire);
            return Monster.SceneObject.ActiveInHierarchy;
        }, 10f));
        host.Input.Release("Mouse X");
        host.Input.Release("Mouse Y");

        var arrival = Monster.GetComponent<MawpoleArrival>()!;
        var heard = arrival.arrivedInView ? arrival.arrivedAt : Monster.Transform.Position;
        var gap = Vector3.Distance(heard, Player.Transform.Position);
        var way = RunWay(PlaythroughBot.Flat(heard));
        var start = Time.time;
        var canStrikeAt = float.NaN;
        var how = "timed out";
        while (Time.time - start < ChaseSeconds)
        {
            if (ui.GameOverPanel.ActiveSelf)
            {
                return new Outcome(false, "caught", canStrikeAt - start, gap);
            }

            if (float.IsNaN(canStrikeAt) && Vector3.Distance(Monster.Transform.Position, Player.Transform.Position) <= EnemyBuilder.AttackRange + 0.5f)
            {
                canStrikeAt = Time.time;
            }

            if (Monster.currentState == Enemy.Attacking)
            {
                host.RunFrame();
                continue;
            }

            if (!Monster.SceneObject.ActiveInHierarchy)
            {
                how = "it vanished";
                break;
            }

            if (Monster.currentState == Enemy.Damaged)
            {
                how = "shot";
            }

            switch (policy)
            {
                case Policy.Shoot:
                    Shoot(host, ref heard);
                    break;
                case Policy.RunAway:
                    Run(host, bot, way);
                    break;
                default:
                    bot.TurnTowards(fire);
                    break;
            }

            host.RunFrame();
        }

        host.Input.Release("Vertical");
        host.Input.Release("Horizontal");
        host.Input.Release("Run");
        host.Input.Release("Mouse X");
        host.Input.Release("Mouse Y");
        var survived = !ui.GameOverPanel.ActiveSelf && Monster.currentState != Enemy.Attacking && how != "timed out";
        return new Outcome(survived, how, canStrikeAt - start, gap);

        void Shoot(HeadlessHost h, ref Vector3 target)
        {
            var input = h.Input;
            input.Release("Vertical");
            if (!Items.playerSniper.ActiveSelf && !Rifle.isReloading)
            {
                input.TapKey(KeyCode.Q);
            }

            if (Monster.currentState == Enemy.Damaged || how == "shot")
            {
                return;
            }

            var body = AimPoint(Monster);
            if (CanSee(body))
            {
                target = body;
            }

            var off = bot.TurnTowards(target);
            if (off < 3f && Ready && OnTarget(Monster))
            {
                input.Release("Mouse X");
                input.Release("Mouse Y");
                input.TapMouse(0);
            }
        }
    }

    /// <summary>Away from the scream along whichever trail out of the camp leads further from it, holding the run key.</summary>
    private static void Run(HeadlessHost host, PlaythroughBot bot, Vector2[] way)
    {
        var input = host.Input;
        var feet = PlaythroughBot.Flat(bot.Feet);
        var next = way.FirstOrDefault(p => Vector2.Distance(p, feet) > 2.5f, way[^1]);
        var off = bot.TurnTowards(new Vector3(next.X, PlaythroughBot.Eyes.Position.Y, next.Y), yawOnly: true);
        input.Hold("Vertical", off > 60f ? 0.2f : 1f);
        input.HoldButton("Run");
    }

    /// <summary>Onwards (down to the rock fall and the shed) or back the way they came, whichever first bend is further from the scream.</summary>
    private static Vector2[] RunWay(Vector2 heard)
    {
        var onwards = WorldSites.Trails[2].Skip(1).ToArray();
        var back = WorldSites.Trails[1].Reverse().Skip(1).ToArray();
        return Vector2.Distance(onwards[0], heard) >= Vector2.Distance(back[0], heard) ? onwards : back;
    }

    private static PlayerItemHolder Items => Player.GetComponentInChildren<PlayerItemHolder>()!;

    private static SniperController Rifle => Items.playerSniper.GetComponent<SniperController>()!;

    private static bool Ready => Items.playerSniper.ActiveInHierarchy && !Rifle.isReloading && !Rifle.needToReload && Rifle.currentBullets > 0;

    private static Vector3 AimPoint(Enemy monster) =>
        monster.GetComponent<CapsuleCollider>() is { } body ? body.bounds.Center : monster.Transform.Position + new Vector3(0f, 1.6f, 0f);

    /// <summary>The first solid thing straight ahead of the crosshair is the monster.</summary>
    private static bool OnTarget(Enemy monster)
    {
        var cam = PlaythroughBot.Eyes.SceneObject.GetComponent<Camera>()!;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        return Physics.Raycast(ray, out var hit, SniperController.Range, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.collider.GetComponentInParent<Enemy>() == monster;
    }

    /// <summary>A point the player can make out: near enough through the fog, nothing solid in between, and in some light.</summary>
    public static bool CanSee(Vector3 point)
    {
        var eyes = PlaythroughBot.Eyes.Position;
        if (Vector3.Distance(eyes, point) > SeeingRange)
        {
            return false;
        }

        if (Physics.Linecast(eyes, point, out var hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.collider.GetComponentInParent<Enemy>() is null)
        {
            return false;
        }

        return IsLit(point);
    }

    /// <summary>Within the reach of a light that is on: a fire's glow, or the cone of a lamp.</summary>
    public static bool IsLit(Vector3 point)
    {
        foreach (var light in SceneObject.FindObjectsOfType<Light>())
        {
            if (!light.Enabled || !light.SceneObject.ActiveInHierarchy || light.intensity <= 0f)
            {
                continue;
            }

            var d = point - light.Transform.Position;
            if (d.Length() > light.range)
            {
                continue;
            }

            if (light.type == LightType.Spot && MathX.Angle(light.Transform.Forward, d) > light.spotAngle * 0.5f)
            {
                continue;
            }

            if (light.type is LightType.Point or LightType.Spot)
            {
                return true;
            }
        }

        return false;
    }
}
