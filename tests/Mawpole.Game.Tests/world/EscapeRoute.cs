using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

/// <summary>
/// The way out of the forest on foot, leg by leg, as the playthroughs walk it: from the car down
/// the road and the trails to the camp and the key, on to the shed with the chest and the axe, the
/// cabin's door, the oars behind it, and the boat at the jetty. Nothing is moved by hand; the bot
/// only walks, looks and presses F.
/// </summary>
internal static class EscapeRoute
{
    /// <summary>Closes the controls panel that comes up a few seconds into the night, by its button.</summary>
    public static void CarryOnPastTheControls(PlaythroughBot bot, Action<Button> click)
    {
        var ui = UIManager.Instance!;
        bot.Do("read the controls and carry on", () =>
        {
            bot.WaitFor("the controls panel", () => ui.ControlsPanel.ActiveSelf, GamePlayHandler.ControlsAfter + 2f);
            var carryOn = ui.ControlsPanel.GetComponentsInChildren<Button>().First(b => b.Name == "CONTINUE");
            click(carryOn);
            bot.Host.RunFrame();
            Assert.False(ui.ControlsPanel.ActiveSelf);
            Assert.Equal(1f, Time.timeScale);
        });
    }

    public static void WalkToTheCamp(PlaythroughBot bot) =>
        bot.Do("walk down the road and the trails to the camp", () =>
            bot.WalkThrough([.. WorldSites.Road.Skip(2), .. WorldSites.Trails[0].Skip(1), .. WorldSites.Trails[1].Skip(1).SkipLast(1)], within: 2.5f));

    /// <summary>Up to the key; the first use leaves it (the player's conscience), the second takes it.</summary>
    public static void TakeTheKey(PlaythroughBot bot)
    {
        var key = SceneObject.FindObjectOfType<PickupKey>()!.SceneObject;
        bot.Do("step up to the key", () => bot.WalkTo(Beside(key.Transform.Position, WorldSites.Trails[1][^2], 0.85f), 0.35f, run: false));
        bot.Do("leave the key", () =>
        {
            bot.Use(key);
            Assert.Equal(PickupKey.RefusalLine, ChainKit.Subtitle);
        });
        bot.Do("take the key after all", () =>
        {
            bot.Use(key);
            bot.WaitFor("the key to be taken", () => !key.IsAlive, 10f);
        });
    }

    public static void OpenTheChestAndTakeTheAxe(PlaythroughBot bot)
    {
        var chest = SceneObject.FindObjectOfType<ChestUnlock>()!.SceneObject;
        var axe = SceneObject.FindObjectOfType<PickupAxe>()!.SceneObject;
        var chestFront = Flat(chest.Transform.Forward);
        var chestAt = PlaythroughBot.Flat(chest.Transform.Position);
        bot.Do("walk to the shed", () => bot.WalkThrough([.. WorldSites.Trails[2].Skip(1).SkipLast(1), chestAt + (chestFront * 4f)], within: 1f));
        bot.Do("step into the shed to the chest", () => bot.WalkTo(chestAt + (chestFront * 0.8f), 0.15f, run: false));
        bot.Do("open the chest", () =>
        {
            bot.Use(chest);
            bot.WaitFor("the lid to open", () => !chest.GetComponent<Mawpole.Engine.Animation.Animation>()!.isPlaying, 5f);
        });
        bot.Do("take the axe", () =>
        {
            bot.Use(axe);
            Assert.Equal(PickupAxe.TakenLine, ChainKit.Subtitle);
        });
        bot.Do("step back out of the shed", () => bot.WalkTo(chestAt + (chestFront * 4f), 1f));
    }

    public static void BreakTheDoor(PlaythroughBot bot)
    {
        var door = Door;
        var (doorAt, outside) = Doorway();
        bot.Do("walk on to the cabin", () =>
            bot.WalkThrough([.. WorldSites.Trails[3].Skip(1).SkipLast(1), doorAt + (outside * 4f)], within: 1f));
        bot.Do("step up to the door", () => bot.WalkTo(doorAt + (outside * 1.1f), 0.3f, run: false));
        bot.Do("break the door", () =>
        {
            bot.Use(door);
            bot.WaitFor("the door to break", () => door.GetComponent<Collider>() is null, 5f);
            bot.Idle(2f); // let the planks settle
        });
    }

    public static void FetchTheOars(PlaythroughBot bot)
    {
        var oars = SceneObject.FindObjectOfType<PickupOars>()!.SceneObject;
        var (doorAt, outside) = Doorway();
        bot.Do("go in and fetch the oars", () =>
        {
            // Square on to the doorway first: it is a metre wide.
            bot.WalkTo(doorAt + (outside * 1.2f), 0.08f, run: false);
            bot.WalkTo(doorAt - (outside * 0.9f), 0.4f, run: false);
            bot.WalkTo(Beside(oars.Transform.Position, doorAt, 0.9f), 0.35f, run: false);
            bot.Use(oars);
            Assert.Equal(PickupOars.TakenLine, ChainKit.Subtitle);
        });
    }

    public static void WalkToTheBoat(PlaythroughBot bot)
    {
        var (doorAt, outside) = Doorway();
        var (alongside, onJetty, along) = Jetty();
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
    }

    /// <summary>
    /// Into the boat and away: the player's last line is read over the start of the glide, the
    /// boat (with its rower once the cut-scene runs) is on screen in every frame of the ending,
    /// and the game goes back to its menu.
    /// </summary>
    public static void RowAway(PlaythroughBot bot)
    {
        var boarding = Boat;
        var hull = boarding.Parent!;
        var hullMesh = hull.GetComponent<MeshRenderer>()!.mesh;
        var rower = hull.Children.Single(c => c.Name == "EndingRower");
        var ending = GamePlayHandler.Instance!.endingCutcam;
        var subtitles = SubtitlesManager.Instance!;
        bot.Do("get into the boat", () =>
        {
            bot.Use(boarding);
            Assert.False(boarding.ActiveSelf);
            Assert.True(hull.ActiveInHierarchy);
        });
        bot.Do("row away", () =>
        {
            var won = Time.time;
            var lineSeenFor = 0f;
            var frames = 0;
            var rowed = 0;
            while (!Log.Contains("Game is Finished!"))
            {
                if (Time.time - won > 60f)
                {
                    bot.Fail("the ending did not finish within 60 s");
                }

                bot.Host.RunFrame();
                if (!hull.IsAlive)
                {
                    break; // the menu has come
                }

                var t = Time.time - won;
                var shown = subtitles.IsAlive && subtitles.subtitleGroup.SceneObject.ActiveInHierarchy && ChainKit.Subtitle == BoatEscape.EscapeLine;
                lineSeenFor += shown ? bot.Host.FrameTime : 0f;
                if (t < 3f && !shown)
                {
                    bot.Fail($"the escape line is not on screen {t:0.00} s into the ending");
                }

                // On screen: drawn this frame where the boat is, and inside the view of the camera on top.
                var list = DrawList.Current!;
                var view = list.Cameras.MaxBy(c => c.Depth);
                var at = hull.Transform.Position;
                if (!list.Dynamic.Any(d => d.Mesh == hullMesh && Vector3.Distance(d.World.Translation, at) < 0.01f) ||
                    !view.Frustum(view.Far).IntersectsSphere(at, 0.5f))
                {
                    bot.Fail($"the boat is not on screen {t:0.00} s into the ending (seen from {view.Position}, \"{view.Camera.Name}\")");
                }

                if (ending.IsPlaying)
                {
                    rowed++;
                    var rowerMesh = rower.GetComponentsInChildren<MeshRenderer>()[0].mesh;
                    if (!list.Dynamic.Any(d => d.Mesh == rowerMesh))
                    {
                        bot.Fail($"the rower is not drawn {t:0.00} s into the ending");
                    }
                }

                frames++;
            }

            // The line keeps its hold and most of its fade (out-exponential: faint long before the end),
            // and the subtitles are away before the menu comes.
            Assert.InRange(lineSeenFor, 3f, 7f);
            Assert.True(rowed > (EndingBuilder.Duration - 4f) / bot.Host.FrameTime, $"the cut-scene played {rowed} frames of {frames}");
            bot.WaitFor("the main menu", () => SceneManager.Active.Name == SceneNames.MainMenu, 2f);
        });
    }

    // The chain's objects by what they are; the monster's bones share some of their names.
    private static SceneObject Door => SceneObject.FindObjectsOfType<BreakDoor>(includeInactive: true).Single().SceneObject;

    private static SceneObject Boat => SceneObject.FindObjectsOfType<BoatEscape>(includeInactive: true).Single().SceneObject;

    private static (Vector2 At, Vector2 Outside) Doorway()
    {
        var door = Door;
        return (PlaythroughBot.Flat(door.Transform.Position), Flat(door.Transform.Forward));
    }

    /// <summary>Beside the boat on the jetty, and the jetty's edge by it, as close as the planks allow.</summary>
    private static (Vector2 Alongside, Vector2 OnJetty, Vector2 Along) Jetty()
    {
        var boatAt = PlaythroughBot.Flat(Boat.Transform.Position);
        var along = Vector2.Normalize(WorldSites.JettyEnd - WorldSites.JettyShore);
        var alongside = WorldSites.JettyShore + (along * Vector2.Dot(boatAt - WorldSites.JettyShore, along));
        return (alongside, alongside + (Vector2.Normalize(boatAt - alongside) * 0.5f), along);
    }

    private static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    /// <summary>A standing place <paramref name="distance"/> m from a thing, on the side towards <paramref name="from"/>.</summary>
    private static Vector2 Beside(Vector3 thing, Vector2 from, float distance)
    {
        var at = PlaythroughBot.Flat(thing);
        return at + (Vector2.Normalize(from - at) * distance);
    }
}
