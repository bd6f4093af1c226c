using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.UI;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

public class PlaythroughTests
{
    /// <summary>
    /// From the car to the boat on foot: the road and the trails, the key (left once, then taken),
    /// the chest, the axe, the door, the oars through the broken doorway, and the boat. Nothing is
    /// moved by hand; the bot only walks, looks and presses F.
    /// </summary>
    [ForestFact]
    public void A_player_walks_from_the_car_through_the_whole_chain_and_escapes_by_boat()
    {
        var host = GameplayKit.Start();
        var bot = new PlaythroughBot(host);
        var ui = UIManager.Instance!;

        bot.Do("wait for the intro", () => bot.WaitFor("control after the intro", () => ui.canOpenMenu, 40f));
        bot.Do("read the controls and carry on", () =>
        {
            bot.WaitFor("the controls panel", () => ui.ControlsPanel.ActiveSelf, GamePlayHandler.ControlsAfter + 2f);
            var carryOn = ui.ControlsPanel.GetComponentsInChildren<Button>().First(b => b.Name == "CONTINUE");
            Assert.True(carryOn.Click());
            host.RunFrame();
            Assert.Equal(1f, Time.timeScale);
        });

        var key = SceneObject.Find("Key")!;
        bot.Do("walk down the road and the trails to the camp", () =>
            bot.WalkThrough([.. WorldSites.Road.Skip(2), .. WorldSites.Trails[0].Skip(1), .. WorldSites.Trails[1].Skip(1).SkipLast(1)], within: 2.5f));
        bot.Do("step up to the key", () => bot.WalkTo(Beside(key.Transform.Position, WorldSites.Trails[1][^2], 0.85f), 0.35f, run: false));
        bot.Do("leave the key", () =>
        {
            bot.Use("Key");
            Assert.Equal(PickupKey.RefusalLine, ChainKit.Subtitle);
        });
        bot.Do("take the key after all", () =>
        {
            bot.Use("Key");
            bot.WaitFor("the key to be taken", () => !key.IsAlive, 10f);
        });

        var chest = SceneObject.Find("Chest")!;
        var chestFront = Flat(chest.Transform.Forward);
        var chestAt = PlaythroughBot.Flat(chest.Transform.Position);
        bot.Do("walk to the shed", () => bot.WalkThrough([.. WorldSites.Trails[2].Skip(1).SkipLast(1), chestAt + (chestFront * 4f)], within: 1f));
        bot.Do("step into the shed to the chest", () => bot.WalkTo(chestAt + (chestFront * 0.8f), 0.15f, run: false));
        bot.Do("open the chest", () =>
        {
            bot.Use("Chest");
            bot.WaitFor("the lid to open", () => !chest.GetComponent<Mawpole.Engine.Animation.Animation>()!.isPlaying, 5f);
        });
        bot.Do("take the axe", () =>
        {
            bot.Use("Axe");
            Assert.Equal(PickupAxe.TakenLine, ChainKit.Subtitle);
        });

        var door = SceneObject.Find("CabinDoor")!;
        var outside = Flat(door.Transform.Forward);
        var doorAt = PlaythroughBot.Flat(door.Transform.Position);
        bot.Do("walk out of the shed and on to the cabin", () =>
            bot.WalkThrough([chestAt + (chestFront * 4f), .. WorldSites.Trails[3].Skip(1).SkipLast(1), doorAt + (outside * 4f)], within: 1f));
        bot.Do("step up to the door", () => bot.WalkTo(doorAt + (outside * 1.1f), 0.3f, run: false));
        bot.Do("break the door", () =>
        {
            bot.Use("CabinDoor");
            bot.WaitFor("the door to break", () => door.GetComponent<Collider>() is null, 5f);
            host.RunSeconds(2f); // let the planks settle
        });

        var oars = SceneObject.Find("Oars")!;
        var oarsAt = PlaythroughBot.Flat(oars.Transform.Position);
        bot.Do("go in and fetch the oars", () =>
        {
            // Square on to the doorway first: it is a metre wide.
            bot.WalkTo(doorAt + (outside * 1.2f), 0.08f, run: false);
            bot.WalkTo(doorAt - (outside * 0.9f), 0.4f, run: false);
            bot.WalkTo(Beside(oars.Transform.Position, doorAt, 0.9f), 0.35f, run: false);
            bot.Use("Oars");
            Assert.Equal(PickupOars.TakenLine, ChainKit.Subtitle);
            Assert.Equal(2, HintManager.Instance!.skipCount); // the key, the chest and the oars passed their stages
        });

        var boat = SceneObject.Find("Boat")!;
        var boatAt = PlaythroughBot.Flat(boat.Transform.Position);
        var along = Vector2.Normalize(WorldSites.JettyEnd - WorldSites.JettyShore);
        var alongside = WorldSites.JettyShore + (along * Vector2.Dot(boatAt - WorldSites.JettyShore, along));

        // At the jetty's edge by the boat, as close as the planks allow.
        var onJetty = alongside + (Vector2.Normalize(boatAt - alongside) * 0.5f);
        bot.Do("leave the cabin for the lake", () =>
        {
            bot.WalkTo(doorAt - (outside * 0.9f), 0.08f, run: false);
            bot.WalkTo(doorAt + (outside * 1.5f), 0.5f, run: false);
            bot.WalkThrough([.. WorldSites.Trails[4].Skip(1), WorldSites.JettyShore + (along * 2f)], within: 1f);
        });
        bot.Do("walk out along the jetty to the boat", () =>
        {
            bot.WalkTo(alongside, 0.3f, run: false);
            bot.WalkTo(onJetty, 0.15f, run: false);
        });
        bot.Do("get into the boat", () =>
        {
            bot.Use("Boat");
            Assert.False(boat.ActiveSelf);
            Assert.Equal(BoatEscape.EscapeLine, ChainKit.Subtitle);
        });
        bot.Do("row away", () =>
        {
            bot.WaitFor("the ending to finish", () => Log.Contains("Game is Finished!"), 60f);
            bot.WaitFor("the main menu", () => SceneManager.Active.Name == SceneNames.MainMenu, 2f);
        });
    }

    private static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    /// <summary>A standing place <paramref name="distance"/> m from a thing, on the side towards <paramref name="from"/>.</summary>
    private static Vector2 Beside(Vector3 thing, Vector2 from, float distance)
    {
        var at = PlaythroughBot.Flat(thing);
        return at + (Vector2.Normalize(from - at) * distance);
    }
}
