using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>Sets up a <see cref="MawpoleStage"/> when play begins: the player on the trail to the cabin, the monster ahead.</summary>
public sealed class MawpoleStageDirector : Component
{
    /// <summary>Where on the trail from the shed to the cabin the player stands (segment and share of it).</summary>
    public static readonly (int Trail, int Segment, float Along) Spot = (3, 1, 0.3f);

    public float distance = 15f;
    public bool attack;

    protected override void Start()
    {
        if (GamePlayHandler.Instance is { } handler)
        {
            handler.ShowControls = false;
        }

        EventsManager.Instance?.Subscribe(EventType.OnGamePlayStart, Stage);
    }

    private void Stage()
    {
        var line = WorldSites.Trails[Spot.Trail];
        var a = line[Spot.Segment];
        var b = line[Spot.Segment + 1];
        var dir = Vector2.Normalize(b - a);
        var at = Vector2.Lerp(a, b, Spot.Along);
        var yaw = MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg;

        UIManager.Instance?.MobileControls.SceneObject.SetActive(false);
        services.MonetizationManager.Instance?.HideBanner();
        if (SceneObject.FindWithTag("Player") is { } player)
        {
            player.Transform.Position = TerrainShape.At(at) + new Vector3(0f, (PlayerBuilder.Height * 0.5f) + PlayerBuilder.SkinWidth + 0.05f, 0f);
            player.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
            if (player.GetComponent<player.FirstPersonController>() is { playerCam: { } cam } fpc)
            {
                // The look keeps its own idea of where the player faces; it is told anew.
                fpc.m_MouseLook.Init(player.Transform, cam.Transform);
            }

            Physics.SyncTransforms();
        }

        if (EnemyManager.Instance is not { } director)
        {
            return;
        }

        var mawpole = director.mawpole;
        var feet = TerrainShape.At(at + (dir * distance));
        mawpole.Transform.Position = feet;
        mawpole.Transform.Rotation = MathX.Euler(0f, yaw + 180f, 0f);
        var post = new SceneObject("StageWaypoints");
        SceneObject.Create("Here", feet, post);
        mawpole.waypointParent = post;
        mawpole.GetComponent<LineOfSight>()!.Enabled = attack;
        director.TryToSpawnMawpole(attack);
        Log.Info($"Staged the Mawpole {distance:0} m ahead of the player on the trail to the cabin");
    }
}
