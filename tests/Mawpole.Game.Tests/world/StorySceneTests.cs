/*
 * Checks the story's staging in the gameplay scene: what stands where before it begins, and what
 * its parts do when they are walked into, launched or triggered directly. Most tests start through
 * StoryKit.StartPlaying, which swaps the story's sounds for silent clips of known length and runs
 * on until the player has control. The walking tests then place the player with Put, turn them
 * with Face, hold the forward input and run until something happens or a time limit passes.
 * Several objects are reached by child index, so the order of children under the player, the
 * caravan and the rock fall matters.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.ui;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.world;
using static Mawpole.Game.Tests.world.StoryKit;

namespace Mawpole.Game.Tests.world;

public class StorySceneTests
{
    [Fact]
    public void The_night_has_its_roaring_creature_its_forest_sounds_and_its_rock_fall_in_place()
    {
        StartPlaying();
        var deer = Deer;
        var start = WorldSites.PlayerStart;
        Assert.True(Vector3.Distance(deer.Transform.Position, start) > deer.detectRadius + 50f); // it lures rather than fires at once
        Assert.False(deer.hasDetectedPlayer);
        Assert.Same(Player, deer.playerTarget);
        Assert.Same(deer.SceneObject, deer.hintPos!.Parent);

        var forest = SceneObject.FindObjectOfType<ForestManager>()!;
        Assert.True(forest.sfxPos.Length >= 2 && forest.scaryClips.Length >= 2);
        Assert.All(forest.sfxPos, p => Assert.True(WorldSites.DistanceToPath(Flat(p.Transform.Position)) > 20f));
        Assert.Equal(1f, forest.scarySFX.spatialBlend);

        var fall = SceneObject.FindObjectOfType<FallingBoulder>()!;
        Assert.True(fall.SceneObject.Children.Count >= 2);
        // Child 0 is what shows after the fall and child 1 what shows before it. The event swaps
        // the two by being triggered, so their order has to hold.
        Assert.False(fall.SceneObject.Children[0].ActiveSelf);
        Assert.True(fall.SceneObject.Children[1].ActiveSelf);
        Assert.NotNull(fall.boulderClip);
        var volume = SceneObject.FindObjectsOfType<TriggerEvents>().Single(t => t.eType == EventType.OnFallingBoulders);
        Assert.True(volume.triggerEvent);
        var at = Flat(volume.Transform.Position);
        // The volume must sit on the trail, or a player could pass it by, and 6 to 15 m short of
        // the boulders, so that they come down ahead of the player rather than on the spot.
        Assert.True(WorldSites.DistanceToPolyline(at, WorldSites.Trails[2]) < 1f);
        Assert.InRange(Vector2.Distance(at, WorldSites.Boulders), 6f, 15f);
        Assert.True(Vector2.Distance(at, WorldSites.KillingSite) < Vector2.Distance(WorldSites.Boulders, WorldSites.KillingSite)); // met on the way from the camp
    }

    [Fact]
    public void The_story_is_given_the_games_own_sounds()
    {
        // Started without StoryKit, whose StartPlaying would overwrite these very clips with
        // silent ones and leave nothing to check.
        var host = TestGame.Start(SceneNames.GamePlay);
        host.RunFrame();
        var k = Killings;
        Assert.All(new[] { k.MP_Killing, k.MP_WalkAway, k.MP_Scream, k.FemaleShout, k.RadioClip, k.CarBlast }, Assert.NotNull);
        // With the 9 s clip of StoryKit the line comes 2 s in; a clip shorter than 7 s would put
        // the line before the radio had started.
        Assert.True(k.RadioClip!.length >= 7f); // its line comes seven seconds before it ends
        Assert.True(Deer.roarClips.Length >= 2);
        var wreck = SceneObject.FindObjectsOfType<BrokenCarvan>(includeInactive: true).Single();
        Assert.All(new[] { wreck.FireClip, wreck.CarCrash1, wreck.CarCrash2 }, Assert.NotNull);
        Assert.True(SceneObject.FindObjectOfType<ForestManager>()!.scaryClips.Length >= 2);
    }

    [Fact]
    public void The_camp_has_the_caravan_on_its_launcher_the_wreck_inside_it_and_water_where_it_lands()
    {
        StartPlaying();
        var k = Killings;
        var launcher = k.projectile;
        var caravan = launcher.SceneObject;
        Assert.Same(caravan.GetComponent<Rigidbody>(), launcher.TargetRigidbody);
        Assert.False(launcher.TargetRigidbody.useGravity);
        Assert.False(launcher.FireParticle.SceneObject.ActiveSelf);
        Assert.NotNull(caravan.GetComponent<CameraShakerCalling>());
        Assert.NotNull(caravan.GetComponent<Collider>());

        // The wreck has to be the caravan's first child, since the landing tests below fetch it by
        // that index, and it has to stay switched off until the caravan lands.
        var wreck = caravan.Children[0];
        Assert.False(wreck.ActiveSelf);
        Assert.NotNull(wreck.GetComponent<BrokenCarvan>());
        Assert.NotNull(wreck.GetComponent<Rigidbody>());
        // Both kinds are needed on the one object: a trigger only reports overlaps and would let
        // the wreck drop through the ground, while a solid collider alone would give no trigger
        // contacts.
        Assert.Contains(wreck.GetComponents<Collider>(), c => c.isTrigger);
        Assert.Contains(wreck.GetComponents<Collider>(), c => !c.isTrigger);

        // The throw comes down in water.
        var target = launcher.TargetPoint.Transform.Position;
        // The ray starts 10 m above the target and reaches 10 m below it. Its first hit must be
        // the water, so ground or a bank lying over the target fails the test.
        Assert.True(Physics.Raycast(target + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Water", hit.collider.SceneObject.Tag);
        // The camp's throw in the launcher tests, 27 m by 37 m, is about 46 m long, well inside
        // this range.
        Assert.InRange(Vector2.Distance(Flat(target), Flat(caravan.Transform.Position)), 25f, 80f);

        // The blast's view waits, switched off, with its picture on a screen canvas.
        var view = SceneObject.FindObjectsOfType<ActiveCamToRenderCarvan>(includeInactive: true).Single();
        Assert.False(view.SceneObject.ActiveSelf);
        var cam = view.GetComponent<Camera>()!;
        Assert.NotNull(cam.targetTexture);
        // Compared by reference: the image must show the very texture the camera draws into, or
        // the blast would not appear on the screen.
        Assert.Contains(view.SceneObject.GetComponentsInChildren<Image>(includeInactive: true), i => i.renderTexture == cam.targetTexture);
        Assert.Same(Player.Children[0].GetComponent<Camera>(), view.playerCam);

        // The path out of the camp towards the rock fall is shut.
        var block = k.BlockPath;
        Assert.True(WorldSites.DistanceToPolyline(Flat(block.Transform.Position), WorldSites.Trails[2]) < 1f);
        // The pattern fails on a missing collider as well as on a trigger, which would let the
        // player walk straight through.
        Assert.True(block.GetComponent<BoxCollider>() is { isTrigger: false });
    }

    [Fact]
    public void Walking_into_the_rock_fall_brings_the_boulders_down_ahead_with_a_jolt_and_a_thought()
    {
        var host = StartPlaying();
        var fall = SceneObject.FindObjectOfType<FallingBoulder>()!;
        var volume = SceneObject.FindObjectsOfType<TriggerEvents>().Single(t => t.eType == EventType.OnFallingBoulders);
        Put(host, Flat(volume.Transform.Position));
        // Put has already run one frame with the player inside the volume; two more leave time for
        // the contact to raise the event and for the fall to answer it.
        host.RunFrames(2);
        Assert.True(EventsManager.Instance!.isEventTriggered(EventType.OnFallingBoulders));
        Assert.True(fall.SceneObject.Children[0].ActiveSelf);
        Assert.False(fall.SceneObject.Children[1].ActiveSelf);
        Assert.True(fall.source.isPlaying);
        Assert.Contains(CameraShake.Shared!.Shakes, s => s.Magnitude == 2.5f);
        host.RunSeconds(1.6f);
        Assert.Equal(StoryBuilder.BouldersThought, Subtitle);
    }

    [Fact]
    public void Touching_the_standing_caravan_kills_the_player()
    {
        var host = StartPlaying();
        var caravan = Killings.projectile.SceneObject;
        var c = Flat(caravan.Transform.Position);
        // The player starts 4.5 m from the caravan's middle, on the side of the killing site, and
        // is turned before the input is held, because forward means wherever they face.
        var off = Along(c, WorldSites.KillingSite, 4.5f);
        Put(host, off);
        Face(c);
        host.Input.Hold("Vertical", 1f);
        Assert.True(host.RunUntil(() => GameplayKit.Ui.GameOverPanel.ActiveSelf, 5f));
        // The game-over panel alone does not tell what killed the player; the launcher's own log
        // line ties the death to the caravan.
        Assert.True(Log.Contains(ProjectileLauncher.PlayerHitLine, LogLevel.Info));
    }

    [Fact]
    public void The_thrown_caravan_comes_down_in_the_pond_where_its_wreck_is_harmless()
    {
        var host = StartPlaying();
        var launcher = Killings.projectile;
        // Fetched before the launch, because the landing takes the wreck out from under the
        // caravan and it could no longer be found as its child.
        var wreck = launcher.SceneObject.Children[0].GetComponent<BrokenCarvan>()!;
        // The event and the throw are given by hand, which skips the steps of the killing that
        // normally lead up to the blast.
        EventsManager.Instance!.Trigger(EventType.OnCarvanBlast);
        launcher.Launch();
        Assert.True(host.RunUntil(() => !launcher.SceneObject.ActiveSelf, 8f), "the caravan never came down");
        Assert.True(wreck.SceneObject.ActiveInHierarchy);
        Assert.True(Vector2.Distance(Flat(wreck.Transform.Position), Flat(launcher.TargetPoint.Transform.Position)) < 4f);
        Assert.True(host.RunUntil(() => wreck.isInWater, 3f));
        Assert.True(launcher.FireParticle.IsEmitting); // what burned in the air burns on

        Put(host, Along(Flat(wreck.Transform.Position), Flat(launcher.TargetRigidbody.position), 3f));
        Face(Flat(wreck.Transform.Position));
        host.Input.Hold("Vertical", 1f);
        // Three seconds of walking at the wreck from 3 m away: the same touch that is deadly on
        // dry ground must do nothing once the wreck is in water.
        host.RunSeconds(3f);
        Assert.False(GameplayKit.Ui.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void A_wreck_burning_on_dry_ground_kills_whoever_touches_it()
    {
        var host = StartPlaying();
        var launcher = Killings.projectile;
        var wreck = launcher.SceneObject.Children[0].GetComponent<BrokenCarvan>()!;
        var dry = Along(WorldSites.Caravan, WorldSites.Trails[1][2], 30f);
        // The target has to be moved before Launch, which works out the velocity from it.
        launcher.TargetPoint.Transform.Position = Game.content.TerrainShape.At(dry);
        // In a bare scene this slab reaches 15 m to each side of its middle, enough to catch the
        // caravan and to carry the player, who is put 12 m away.
        Floor(dry, 30f);
        Put(host, Along(dry, WorldSites.Trails[1][2], 12f));
        launcher.Launch();
        Assert.True(host.RunUntil(() => !launcher.SceneObject.ActiveSelf, 8f), "the caravan never came down");
        host.RunSeconds(3f);
        Assert.False(wreck.isInWater);
        // The player is still alive 3 s after the landing, so the death below comes from walking
        // into the wreck and not from the crash itself.
        Assert.False(GameplayKit.Ui.GameOverPanel.ActiveSelf);

        Face(Flat(wreck.Transform.Position));
        host.Input.Hold("Vertical", 1f);
        Assert.True(host.RunUntil(() => GameplayKit.Ui.GameOverPanel.ActiveSelf, 8f));
    }

    [Fact]
    public void Noticed_within_150_m_the_creature_passes_its_stage_and_sets_off_the_killings_whose_body_is_the_next_stage()
    {
        var host = StartPlaying();
        var hints = HintManager.Instance!;
        var deer = Deer;
        var marker = deer.hintPos!;
        Assert.Same(marker, hints.hintHolders[0]!.targetObj); // the story's stages lead the hints
        Assert.Same(Killings.DeadBody, hints.hintHolders[1]!.targetObj);

        var creature = Flat(deer.Transform.Position);
        var towardsStart = Flat(WorldSites.PlayerStart);
        // The limit is 150 m, so 165 and 140 lie clearly on either side of it and a difference in
        // height between player and creature does not tip the result.
        Put(host, Along(creature, towardsStart, 165f));
        host.RunSeconds(2f);
        Assert.False(deer.hasDetectedPlayer);

        Put(host, Along(creature, towardsStart, 140f));
        Assert.True(deer.hasDetectedPlayer);
        // skipCount is the index of the last stage passed: -1 before any, 0 after the creature, 1
        // after the body.
        Assert.Equal(-1, hints.skipCount); // not before its roar has died away
        Assert.True(host.RunUntil(() => EventsManager.Instance!.isEventTriggered(EventType.OnUnexpectedKillings), 9f));
        Assert.Equal(0, hints.skipCount);
        Assert.True(hints.hintHolders[0]!.isSkipped);
        // The marker was kept in a local at the start, since passing the stage destroys it.
        Assert.False(marker.IsAlive);
        Assert.True(Killings.DeadBody.ActiveSelf);

        Put(host, Along(Flat(Killings.DeadBody.Transform.Position), WorldSites.Trails[1][2], 4f));
        // The wait for the player begins only once the 6 s killing sound and another 1.5 s have
        // gone by, about 7.5 s after the event, so standing 4 m off does not count at once.
        Assert.True(host.RunUntil(() => Killings.playerCameClose, 10f));
        Assert.Equal(1, hints.skipCount);
        Assert.True(hints.hintHolders[1]!.isSkipped);
    }

    [Fact]
    public void The_way_from_the_camp_to_the_rock_fall_is_shut_until_the_blast()
    {
        var host = StartPlaying();
        var k = Killings;
        // The block has to stop the player between these two points: starting 12 m along the trail
        // they must stay under 20 m while it stands, and get past 25 m once it is gone.
        var from = Along(WorldSites.Trails[2][0], WorldSites.Trails[2][1], 12f);
        var beyond = Along(WorldSites.Trails[2][0], WorldSites.Trails[2][1], 30f);
        Put(host, from);
        Face(beyond);
        host.Input.Hold("Vertical", 1f);
        host.RunSeconds(8f);
        Assert.True(Vector2.Distance(Flat(Player.Transform.Position), WorldSites.Trails[2][0]) < 20f, "walked through the blocked path");

        k.BlockPath.SetActive(false); // as the blast does
        // The forward input is still held from the first walk, so placing and turning the player
        // again is enough to set them walking.
        Put(host, from);
        Face(beyond);
        host.RunSeconds(8f);
        Assert.True(Vector2.Distance(Flat(Player.Transform.Position), WorldSites.Trails[2][0]) > 25f, "could not walk on once the way was open");
    }

    [Theory]
    [InlineData(StoryMoments.Body)]
    [InlineData(StoryMoments.Blast)]
    [InlineData(StoryMoments.Wreck)]
    public void A_staged_moment_waits_for_the_night_to_begin_then_holds_the_view_on_it(string moment)
    {
        var host = GameplayKit.Start(_ => StoryMoments.Place(moment));
        var k = Killings;
        host.RunSeconds(2f);
        // Neither sign may show yet: the body is hidden and the caravan has no gravity, which
        // Launch would have switched on.
        Assert.False(k.DeadBody.ActiveSelf || k.projectile.TargetRigidbody.useGravity); // not during the intro

        Assert.True(host.RunUntil(() => UIManager.Instance!.canOpenMenu, GameplayKit.PlayStarts + 1f));
        host.RunSeconds(1f);
        var eyes = Player.Children[0].Transform;
        var subject = moment == StoryMoments.Body ? k.DeadBody.Transform.Position : k.projectile.TargetRigidbody.position;
        // A dot product above 0.9 keeps the subject within about 26 degrees of the middle of the
        // view.
        Assert.True(Vector3.Dot(eyes.Forward, Vector3.Normalize(subject - eyes.Position)) > 0.9f, "not looking at it");
        // Body shows the body with the caravan unthrown and the blast view off; Blast has the
        // caravan thrown and the view on; Wreck has it thrown and the view off again.
        Assert.Equal(moment == StoryMoments.Body, k.DeadBody.ActiveSelf);
        Assert.Equal(moment != StoryMoments.Body, k.projectile.TargetRigidbody.useGravity);
        Assert.Equal(moment == StoryMoments.Blast, SceneObject.FindObjectsOfType<ActiveCamToRenderCarvan>(includeInactive: true)[0].SceneObject.ActiveSelf);
    }
}
