/*
 * Plays the escape chain in the running scene, from the key through the chest, axe, door and oars
 * to the boat, aiming the player's ray at each object and pressing the interact key. Each test
 * starts its own scene through ChainKit.Start, then reads the outcome from the subtitle on screen,
 * the hint stage counter and the components left on the objects. The order of uses matters,
 * because an early use changes what a later one answers. Where a line has to be gone before the
 * next check, the test waits for the subtitle to fade.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

public class EscapeChainTests
{
    [Fact]
    public void The_chain_used_in_order_with_every_wrong_turn_answers_each_step_and_wins()
    {
        var kit = ChainKit.Start();
        var hints = kit.Hints;
        var ui = UIManager.Instance!;

        // The key: left the first time, with the interact button and the rim showing while looked at.
        kit.Face("Key");
        var key = ChainKit.Object("Key");
        Assert.True(key.GetComponent<Outline>()!.Enabled);
        Assert.True(ui.interactButton.SceneObject.ActiveSelf);
        kit.Interact();
        Assert.Equal(PickupKey.RefusalLine, ChainKit.Subtitle);
        Assert.True(key.IsAlive);

        // The chest without the key: the player regrets leaving it.
        kit.Use("Chest");
        Assert.Equal(ChestUnlock.RefusedKeyLine, ChainKit.Subtitle);
        // Being refused by the chest is what sets canPickUp after the key was left, so the key's
        // next use takes it silently.
        Assert.True(key.GetComponent<PickupKey>()!.canPickUp);
        Assert.False(key.GetComponent<Outline>()!.Enabled);

        // The door without the axe, and the boat without the oars.
        kit.Use("CabinDoor");
        Assert.Equal(BreakDoor.NeedAxeLine, ChainKit.Subtitle);
        kit.Use(EscapeChainBuilder.BoardingName);
        Assert.Equal(BoatEscape.NoOarsLine, ChainKit.Subtitle);
        // This second line follows the first by itself, with no further key press.
        Assert.True(kit.WaitForLine(BoatEscape.DoSomethingLine));
        kit.WaitForQuiet();

        // Back at the camp the key is taken at once, without a word.
        Assert.Equal(-1, hints.skipCount);
        kit.Use("Key");
        Assert.Equal(string.Empty, ChainKit.Subtitle);
        Assert.False(key.IsAlive);
        Assert.Equal(0, hints.skipCount);
        kit.Host.RunFrame();
        Assert.False(kit.Crosshair.UseReticle);
        Assert.False(ui.interactButton.SceneObject.ActiveSelf);

        // The chest opens for good; the ray now reaches the axe inside.
        var chest = ChainKit.Object("Chest");
        var lid = chest.Transform.Find("Lid")!;
        kit.Use("Chest");
        Assert.True(Log.Contains(ChestUnlock.OpenedLog));
        Assert.Equal(1, hints.skipCount);
        Assert.Null(chest.GetComponent<ChestUnlock>());
        Assert.Null(chest.GetComponent<BoxCollider>());
        Assert.Null(chest.GetComponent<Outline>());
        kit.Host.RunSeconds(2f);
        // The lid's own Z axis, turned by its rotation, shows how far it has swung. At 100
        // degrees, for example, Y is about 0.98 and Z about -0.17, which passes; a lid stopping
        // exactly upright has Z at 0 and fails.
        var lidPoints = Vector3.Transform(Vector3.UnitZ, lid.LocalRotation);
        Assert.True(lidPoints.Y > 0.9f && lidPoints.Z < -0.1f, $"the lid should stand open, tipped back past upright: {lidPoints}");

        // The eyes go high to look down into the chest: at 1.5 m distance and 1.35 m height only
        // sqrt(2.25 - 1.82), about 0.65 m, is left along the ground.
        kit.Use("Axe", 1.5f, 1.35f);
        Assert.Equal(PickupAxe.TakenLine, ChainKit.Subtitle);

        // The door: the blows, then the planks fly into the cabin and the doorway is open.
        var door = ChainKit.Object("CabinDoor").GetComponent<BreakDoor>()!;
        Assert.True(door.canBreakDoor);
        kit.Use("CabinDoor");
        Assert.Equal(BreakDoor.BreakingLine, ChainKit.Subtitle);
        Assert.True(door.anim!.isPlaying);
        kit.Interact(); // a blow under way: nothing new
        Assert.Equal(BreakDoor.BreakingLine, ChainKit.Subtitle);
        Assert.False(door.ParentOfPieces!.ActiveSelf);
        kit.Host.RunSeconds(1.5f);
        var pieces = door.ParentOfPieces!;
        Assert.True(pieces.ActiveSelf);
        // The pieces are cut loose from the door, so they no longer move or hide with it.
        Assert.Null(pieces.Parent);
        Assert.False(door.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Null(door.GetComponent<Collider>());
        Assert.Null(door.GetComponent<Outline>());
        // The door's forward points outside, so its flattened opposite points into the cabin.
        var indoors = -(door.Transform.Forward with { Y = 0f });
        var bodies = pieces.GetComponentsInChildren<Rigidbody>();
        Assert.True(bodies.Count >= 5);
        // The mean position of the planks is tested, so a single stray plank does not decide the
        // result.
        var centre = bodies.Aggregate(Vector3.Zero, (sum, b) => sum + b.Transform.Position) / bodies.Count;
        Assert.True(Vector3.Dot(centre - door.Transform.Position, indoors) > 0.3f, "the planks flew into the cabin");

        // The oars, then the boat refuses while the monster is about and wins once it has gone.
        kit.Use("Oars", 1f);
        Assert.Equal(PickupOars.TakenLine, ChainKit.Subtitle);
        Assert.Equal(2, hints.skipCount);
        var boat = ChainKit.Object(EscapeChainBuilder.BoardingName).GetComponent<BoatEscape>()!;
        Assert.True(boat.canEscape);

        var director = Mawpole.Game.enemy.EnemyManager.Instance!;
        // The spawn call has to return false here, and the boat's refusal then lasts until the
        // monster's object is switched off below.
        Assert.False(director.TryToSpawnMawpole(false));
        kit.Use(EscapeChainBuilder.BoardingName);
        Assert.Equal(BoatEscape.MonsterNearLine, ChainKit.Subtitle);
        Assert.True(boat.SceneObject.ActiveSelf);

        director.mawpole.SceneObject.SetActive(false); // it has gone off into the woods
        kit.WaitForQuiet();
        // Winning switches the player off, so the reference is taken first and the later check
        // needs no lookup by tag.
        var player = kit.Player;
        kit.Use(EscapeChainBuilder.BoardingName);
        Assert.False(boat.SceneObject.ActiveSelf);
        Assert.False(ui.canOpenMenu);
        Assert.False(ui.MainCanvas.Enabled);
        Assert.False(player.ActiveSelf);
        Assert.True(kit.Host.RunUntil(() => Log.Contains("Game is Finished!"), 60f));
        Assert.True(kit.Host.RunUntil(() => SceneManager.Active.Name == SceneNames.MainMenu, 2f));
    }

    /// <summary>
    /// The names must match the scene objects' names, because ToString of a step is passed straight
    /// to Use.
    /// </summary>
    public enum Step
    {
        Key,
        Chest,
    }

    /// <summary>Every way of taking the key passes its stage exactly once, with the lines its way deserves.</summary>
    [Theory]
    [InlineData(new[] { Step.Key, Step.Key }, new[] { PickupKey.RefusalLine, PickupKey.GiveInLine })]
    [InlineData(new[] { Step.Chest, Step.Key }, new[] { ChestUnlock.NoKeyLine, "" })]
    [InlineData(new[] { Step.Key, Step.Chest, Step.Key }, new[] { PickupKey.RefusalLine, ChestUnlock.RefusedKeyLine, "" })]
    public void Each_way_of_taking_the_key_passes_its_stage_once(Step[] steps, string[] lines)
    {
        // In the second row, for example, the chest answers that there is no key, which is enough
        // for the key to be taken without a line while the stage goes from -1 to 0.
        var kit = ChainKit.Start();
        var key = ChainKit.Object("Key");
        for (var i = 0; i < steps.Length; i++)
        {
            kit.Use(steps[i].ToString());
            Assert.Equal(lines[i], ChainKit.Subtitle);
            // Between steps the old line must fade, or the next check could read it. After the
            // last step there is no wait, since the give-in case below needs its line still
            // showing.
            if (i + 1 < steps.Length)
            {
                kit.WaitForQuiet();
            }
        }

        // "Ah, Fine!" keeps the key until it has faded; uses meanwhile change nothing.
        if (lines[^1] == PickupKey.GiveInLine)
        {
            Assert.True(key.IsAlive);
            kit.Interact();
            Assert.Equal(-1, kit.Hints.skipCount);
            kit.WaitForQuiet();
            kit.Host.RunFrame();
        }

        Assert.False(key.IsAlive);
        Assert.Equal(0, kit.Hints.skipCount);
    }

    /// <summary>The boat's second line is chosen when it is used: hearing the shout during the first line does not change it.</summary>
    [Theory]
    [InlineData(false, false, BoatEscape.DoSomethingLine)]
    [InlineData(false, true, BoatEscape.DoSomethingLine)]
    [InlineData(true, false, BoatEscape.WorstDayLine)]
    public void The_bare_boat_answers_by_what_had_happened_when_it_was_used(bool shoutBefore, bool shoutDuring, string followUp)
    {
        var kit = ChainKit.Start();
        if (shoutBefore)
        {
            EventsManager.Instance!.Trigger(EventType.OnFemaleGettingKilled);
        }

        kit.Use(EscapeChainBuilder.BoardingName);
        Assert.Equal(BoatEscape.NoOarsLine, ChainKit.Subtitle);
        if (shoutDuring)
        {
            EventsManager.Instance!.Trigger(EventType.OnFemaleGettingKilled);
        }

        kit.WaitForQuiet(8f);
        // The wait above ends in the gap where the first line has faded to zero; the follow-up
        // must be showing two frames later.
        kit.Host.RunFrames(2);
        Assert.Equal(followUp, ChainKit.Subtitle);
        Assert.True(ChainKit.Object(EscapeChainBuilder.BoardingName).ActiveSelf);
    }

    [Fact]
    public void The_chest_opens_only_for_a_key_that_was_taken_not_one_merely_hidden()
    {
        var kit = ChainKit.Start();
        var key = ChainKit.Object("Key");
        // The key is now inactive but was never picked up, so the chest must still refuse and keep
        // its ChestUnlock.
        key.SetActive(false);
        kit.Use("Chest");
        Assert.Equal(ChestUnlock.NoKeyLine, ChainKit.Subtitle);
        Assert.NotNull(ChainKit.Object("Chest").GetComponent<ChestUnlock>());
    }

    [ForestFact]
    public void The_pieces_of_the_door_end_up_on_the_ground_inside_and_the_oars_can_be_reached()
    {
        var kit = ChainKit.Start();
        var door = ChainKit.Object("CabinDoor").GetComponent<BreakDoor>()!;
        // Setting the flag directly skips the key, the chest and the axe, which this test does not
        // need.
        door.canBreakDoor = true;
        kit.Use("CabinDoor");
        // Six seconds cover the blow as well as the planks' fall and settling.
        kit.Host.RunSeconds(6f);
        var pieces = door.ParentOfPieces!.GetComponentsInChildren<Rigidbody>();
        Assert.NotEmpty(pieces);
        // Normalised, so the dot product below is a distance in metres from the door.
        var indoors = -Vector3.Normalize(door.Transform.Forward with { Y = 0f });
        // The door's position is its centre, so its foot lies half a height lower.
        var doorFoot = door.Transform.Position.Y - (EscapeChainBuilder.DoorHeight / 2f);
        foreach (var p in pieces)
        {
            var at = p.Transform.Position;
            // The 0.3 m of slack lets a plank come to rest in the doorway itself.
            Assert.True(Vector3.Dot(at - door.Transform.Position, indoors) > -0.3f, $"{p.Name} flew out of the cabin");
            Assert.InRange(at.Y, doorFoot - 1f, doorFoot + 0.6f);
            Assert.True(p.velocity.Length() < 0.5f, $"{p.Name} still moving");
        }

        // The player is placed by the oars, so this proves that the ray reaches them past the
        // fallen planks, not that the way in can be walked.
        kit.Use("Oars", 1f);
        Assert.Equal(PickupOars.TakenLine, ChainKit.Subtitle);
    }
}
