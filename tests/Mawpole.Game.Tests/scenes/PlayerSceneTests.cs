/*
 * Starts the gameplay scene through TestGame and inspects the world it has built: the player
 * object with its components, camera and flashlight, and the trigger volumes that carry the
 * player's thoughts. Each test starts its own host and runs one frame before it looks anything up
 * by tag or type. Expected places and counts are read from WorldSites and TriggerVolumesBuilder,
 * so moving a site or adding a thought there changes the expectation too.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.core;
using Mawpole.Game.player;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.scenes;

public class PlayerSceneTests
{
    [Fact]
    public void The_night_starts_with_the_player_by_the_car_looking_down_the_road_with_the_flashlight_on()
    {
        var host = TestGame.Start(SceneNames.GamePlay);
        host.RunFrame();

        var player = SceneObject.FindWithTag("Player")!;
        Assert.Equal("Player", player.Name);
        Assert.True(Vector3.Distance(WorldSites.PlayerStart, player.Transform.Position) < 0.5f);
        var facing = player.Transform.Forward;
        // The facing is flattened to the ground plane and normalised again, so looking slightly up
        // or down does not count against it. Between unit directions, a dot product of 0.999
        // allows about 2.6 degrees of turn.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(facing.X, facing.Z)), WorldSites.Flat(WorldSites.StartForward)) > 0.999f);
        Assert.NotNull(player.GetComponent<CharacterController>());
        Assert.NotNull(player.GetComponent<AudioSource>());
        Assert.NotNull(player.GetComponent<Footsteps>());
        var fpc = player.GetComponent<FirstPersonController>()!;
        Assert.True(fpc.IsSetUp);
        Assert.True(fpc.m_FootstepSounds.Length >= 2);
        Assert.All(fpc.m_FootstepSounds, Assert.NotNull);
        Assert.NotNull(fpc.m_JumpSound);
        Assert.NotNull(fpc.m_LandSound);
        Assert.NotNull(fpc.m_ExhaustSound);

        // Children are reached by index here and for the flashlight below, so the camera must stay
        // the player's first child and the light the camera's first child.
        var eyes = player.Children[0];
        Assert.Equal("PlayerCamera", eyes.Name);
        Assert.Same(eyes.GetComponent<Camera>(), fpc.playerCam);
        Assert.Same(fpc.playerCam, Camera.main);
        Assert.Same(eyes.GetComponent<CameraShake>(), CameraShake.Shared);
        Assert.NotNull(eyes.GetComponent<AudioListener>());

        var torch = eyes.Children[0].GetComponent<Light>()!;
        Assert.Equal("Flashlight", torch.Name);
        Assert.Equal(LightType.Spot, torch.type);
        Assert.InRange(torch.range, 20f, 30f);
        Assert.True(torch.innerSpotAngle < torch.spotAngle); // a soft edge
        Assert.True(torch.color.X >= torch.color.Y && torch.color.Y >= torch.color.Z); // warm white
        Assert.True(torch.IsActiveAndEnabled);
    }

    [Fact]
    public void Thoughts_wait_across_the_trails_at_ground_level()
    {
        var host = TestGame.Start(SceneNames.GamePlay);
        host.RunFrame();
        var volumes = SceneObject.FindObjectsOfType<TriggerEvents>();
        // The search covers the scene by type, so a TriggerEvents component added for another
        // purpose would break this count.
        Assert.Equal(TriggerVolumesBuilder.Thoughts.Count, volumes.Count);
        foreach (var v in volumes)
        {
            var p = v.Transform.Position;
            Assert.True(WorldSites.DistanceToPath(new Vector2(p.X, p.Z)) < 2f, v.Name);
            var box = v.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger);
            var ground = Game.content.TerrainShape.Height(p.X, p.Z);
            // A box 3 high passes with its centre 0 to 1.5 above the ground; higher and it floats
            // clear, lower and its centre is buried.
            Assert.InRange(ground, p.Y - (box.size.Y / 2f), p.Y); // the ground runs through the lower half
            Assert.Equal("Player", v.tagToCompare);
            Assert.True(v.messageEvent.callMessage);
            Assert.False(string.IsNullOrWhiteSpace(v.messageEvent.message));
            // One frame has already run, so this also shows that no thought fires at the start
            // point.
            Assert.False(v.isTriggered);
        }
    }
}
