using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using static Mawpole.Game.Tests.world.StoryKit;

namespace Mawpole.Game.Tests.world;

public class StoryRunTests
{
    /// <summary>Notes how far off the player was in the frame the creature noticed them.</summary>
    private sealed class NoticeWatch : Component
    {
        public FakeDeerController deer = null!;
        public float noticedFrom = float.NaN;

        protected override void LateUpdate()
        {
            if (deer.hasDetectedPlayer && float.IsNaN(noticedFrom))
            {
                noticedFrom = Vector3.Distance(deer.Transform.Position, Player.Transform.Position);
            }
        }
    }

    /// <summary>
    /// From the car on foot: down the road towards the roaring, which falls silent once the player
    /// is within 150 m of it; on along the trails to the camp and up to the body; then the shout,
    /// the radio, the scream, the blast, and the monster comes out after the player.
    /// </summary>
    [Fact]
    public void A_walk_from_the_car_to_the_roaring_and_on_to_the_body_ends_with_the_monster_on_the_players_heels()
    {
        var host = StartPlaying();
        var bot = new PlaythroughBot(host);
        var bus = EventsManager.Instance!;
        var deer = Deer;
        var k = Killings;
        var order = new List<EventType>();
        foreach (var e in new[] { EventType.OnUnexpectedKillings, EventType.OnFemaleGettingKilled, EventType.OnCarvanBlast })
        {
            bus.Subscribe(e, () => order.Add(e));
        }

        var watch = new SceneObject("Watch").AddComponent<NoticeWatch>();
        watch.deer = deer;
        bot.Do("walk down the road and the first trail to the clearing", () =>
            bot.WalkThrough([.. WorldSites.Road.Skip(2), .. WorldSites.Trails[0].Skip(1)], within: 2.5f));
        Assert.True(deer.hasDetectedPlayer);
        Assert.InRange(watch.noticedFrom, 148f, 150f); // noticed on the way, at 150 m
        Assert.Contains(EventType.OnUnexpectedKillings, order);
        Assert.True(k.DeadBody.ActiveSelf);

        var body = Flat(k.DeadBody.Transform.Position);
        bot.Do("follow the trail to the camp and go up to the body", () =>
        {
            bot.WalkThrough(WorldSites.Trails[1].Skip(1).SkipLast(1), within: 2.5f);
            bot.WalkTo(Along(body, WorldSites.Trails[1][^2], 3f), 1f, run: false);
        });
        Assert.True(k.playerCameClose);

        bot.Do("wait for what comes", () => bot.WaitFor("the monster", () => EnemyManager.Instance!.EnemyIsActive(), 60f));
        var monster = EnemyManager.Instance!.mawpole;
        Assert.Equal(Enemy.Chasing, monster.currentState);
        Assert.Equal([EventType.OnUnexpectedKillings, EventType.OnFemaleGettingKilled, EventType.OnCarvanBlast], order);
        Assert.False(k.BlockPath.ActiveInHierarchy);
        Assert.False(UIManager.Instance!.GameOverPanel.ActiveSelf);

        // It is coming for the player.
        var gap = Vector3.Distance(monster.Transform.Position, Player.Transform.Position);
        host.RunSeconds(3f);
        Assert.True(Vector3.Distance(monster.Transform.Position, Player.Transform.Position) < gap || UIManager.Instance.GameOverPanel.ActiveSelf);
    }
}
