using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Maths;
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

        /// <summary>Run from the scream down the trail the blast opened, out of the camp.</summary>
        RunAway,

        /// <summary>Stand looking at the fire where the caravan stood, and do nothing.</summary>
        StandStill,
    }

    /// <summary>How far a player makes out a lit figure through the night's fog.</summary>
    public const float SeeingRange = 40f;

    /// <summary>How long after it comes out the first chase is given to be over.</summary>
    public const float ChaseSeconds = 45f;

    internal sealed record Outcome(bool Survived, string How, float StruckAfter, float ArrivalGap);

    private static Enemy Monster => EnemyManager.Instance!.mawpole;

    private static SceneObject Player => SceneObject.FindWithTag("Player")!;

    /// <summary>The night on <paramref name="seed"/> from the car to the end of the first chase.</summary>
    internal static Outcome Play(int seed, Policy policy)
    {
        TestGame.Fresh();
        var host = new HeadlessHost(seed, NightFromTheMenu.Frame);
        host.Start(SceneNames.GamePlay, [.. GameScenes.All]);
        var bot = new PlaythroughBot(host);

        // Each night's newcomer stands a little differently by the body and is quicker or slower to react.
        var person = new Random(seed);
        var standAngle = ((float)person.NextDouble() - 0.5f) * 80f * MathX.Deg2Rad;
        var standOff = 2.5f + (float)person.NextDouble() * 1.5f;
        var reaction = 0.3f + (float)person.NextDouble() * 0.9f;
        var k = SceneObject.FindObjectOfType<UnexpectedKillings>()!;
        var ui = UIManager.Instance!;
        bot.Do("sit through the intro", () => bot.WaitFor("control", () => ui.canOpenMenu, 40f));
        EscapeRoute.CarryOnPastTheControls(bot, b => NightFromTheMenu.Click(host, b));
        EscapeRoute.WalkToTheCamp(bot);
        bot.Do("go up to the body", () =>
        {
            bot.WaitFor("the body", () => k.DeadBody.ActiveInHierarchy, 30f);
            var body = PlaythroughBot.Flat(k.DeadBody.Transform.Position);
            var towards = Vector2.Normalize(WorldSites.Trails[1][^2] - body);
            var turned = new Vector2((towards.X * MathF.Cos(standAngle)) - (towards.Y * MathF.Sin(standAngle)), (towards.X * MathF.Sin(standAngle)) + (towards.Y * MathF.Cos(standAngle)));
            bot.WalkTo(body + (turned * standOff), 0.6f, run: false);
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
        var way = RunWay();
        var leg = 0;
        var start = Time.time;
        var canStrikeAt = float.NaN;
        var how = "timed out";
        var last = Vector2.Zero;
        while (Time.time - start < ChaseSeconds)
        {
            if (ui.GameOverPanel.ActiveSelf)
            {
                return new Outcome(false, $"caught, the monster at {last}", canStrikeAt - start, gap);
            }

            if (Monster.currentState == Enemy.Attacking)
            {
                canStrikeAt = float.IsNaN(canStrikeAt) ? Time.time : canStrikeAt;
                last = PlaythroughBot.Flat(Monster.Transform.Position);
                host.RunFrame();
                continue;
            }

            if (!Monster.SceneObject.ActiveInHierarchy)
            {
                how = how == "timed out" ? "it vanished" : how + ", then it vanished";
                break;
            }

            if (how == "timed out" && SceneObject.FindObjectOfType<RockFallCutOff>()!.cutOff > 0)
            {
                how = "the rock fall sent it off";
            }

            if (Monster.currentState == Enemy.Damaged && how == "timed out")
            {
                how = "shot";
            }

            switch (Time.time - start < reaction ? Policy.StandStill : policy)
            {
                case Policy.Shoot:
                    Shoot(host, ref heard);
                    break;
                case Policy.RunAway:
                    Run(host, bot, way, ref leg);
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
        // Over when it has been shot, sent off or has vanished, and it has not come back for the player meanwhile.
        var survived = !ui.GameOverPanel.ActiveSelf && Monster.currentState != Enemy.Attacking && how != "timed out";
        return new Outcome(survived, how, canStrikeAt - start, gap);

        void Shoot(HeadlessHost h, ref Vector3 target)
        {
            var input = h.Input;
            input.Release("Vertical");
            if (!RifleGuard.Items.playerSniper.ActiveSelf && !RifleGuard.Rifle.isReloading)
            {
                input.TapKey(KeyCode.Q);
            }

            if (Monster.currentState == Enemy.Damaged || how.StartsWith("shot", StringComparison.Ordinal))
            {
                return;
            }

            var body = RifleGuard.AimPoint(Monster);
            if (CanSee(body))
            {
                target = body;
            }

            var off = bot.TurnTowards(target);
            if (off < 3f && RifleGuard.Ready && RifleGuard.OnTarget(Monster))
            {
                input.Release("Mouse X");
                input.Release("Mouse Y");
                input.TapMouse(0);
            }
        }
    }

    /// <summary>Away from the scream along whichever trail out of the camp leads further from it, holding the run key.</summary>
    private static void Run(HeadlessHost host, PlaythroughBot bot, Vector2[] way, ref int leg)
    {
        var input = host.Input;
        var feet = PlaythroughBot.Flat(bot.Feet);
        while (leg < way.Length - 1 && Vector2.Distance(way[leg], feet) < 2.5f)
        {
            leg++;
        }

        var next = way[leg];
        var off = bot.TurnTowards(new Vector3(next.X, PlaythroughBot.Eyes.Position.Y, next.Y), yawOnly: true);
        input.Hold("Vertical", off > 60f ? 0.2f : 1f);
        input.HoldButton("Run");
    }

    /// <summary>Down the trail the blast has just opened, to the rock fall and the shed: the way out of the camp.</summary>
    private static Vector2[] RunWay() => [.. WorldSites.Trails[2].Skip(1)];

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
