using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.core;
using Mawpole.Game.player;
using Mawpole.Game.ui;
using Mawpole.Game.world;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// Stages a moment of the story in the running night, for screenshots and for looking at it
/// without playing there: the body in the flashlight, the caravan thrown through the air with
/// its view on the screen, the wreck burning in the dark. The player is held looking at it.
/// </summary>
public sealed class StoryMoments : Component
{
    public const string Body = "Body";
    public const string Blast = "Blast";
    public const string Wreck = "Wreck";
    public const string Arrival = "Arrival";

    public static IReadOnlyList<string> Names { get; } = [Body, Blast, Wreck, Arrival];

    /// <summary>Which moment.</summary>
    public string moment = Body;

    private Vector3 m_Eye;
    private Vector3 m_LookAt;
    private Func<Vector3>? m_Follow;
    private bool m_Staged;

    public static string? Find(string name) => Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Puts a stager of <paramref name="name"/> into the running scene.</summary>
    public static StoryMoments Place(string name)
    {
        var o = new SceneObject("StoryMoment");
        var m = o.AddComponent<StoryMoments>();
        m.moment = Find(name) ?? Body;
        return m;
    }

    protected override void LateUpdate()
    {
        // Once the night has begun (the intro over), the moment is set going and held.
        if (!m_Staged && UIManager.Instance is { canOpenMenu: true })
        {
            Stage();
            m_Staged = true;
            Log.Info($"Story moment \"{moment}\" staged at {Time.unscaledTime:0.00} s");
        }

        if (m_Staged)
        {
            Hold();
        }
    }

    private void Stage()
    {
        var killings = SceneObject.FindObjectOfType<UnexpectedKillings>();
        if (killings is null)
        {
            return;
        }

        var launcher = killings.projectile;
        switch (moment)
        {
            case Body:
            {
                EventsManager.Instance?.Trigger(EventType.OnUnexpectedKillings);
                var body = killings.DeadBody.Transform.Position;
                var from = Along(Flat(body), WorldSites.Trails[1][2], 2.6f);
                m_Eye = TerrainShape.At(from) + new Vector3(0f, 1.65f, 0f);
                m_LookAt = body + new Vector3(0f, 0.1f, 0f);
                break;
            }

            case Blast:
            {
                var caravan = launcher.TargetRigidbody.position;
                var target = launcher.TargetPoint.Transform.Position;
                var from = Along(Flat(caravan), WorldSites.Trails[1][2], 26f);
                m_Eye = TerrainShape.At(from) + new Vector3(0f, 1.65f, 0f);
                m_LookAt = Vector3.Lerp(caravan, target, 0.3f) + new Vector3(0f, 14f, 0f);
                EventsManager.Instance?.Trigger(EventType.OnCarvanBlast);
                launcher.Launch();
                break;
            }

            case Arrival:
            {
                // Where a player stands by the body when the caravan goes up; the thing comes out
                // beyond the fire and the view stays on it as it comes.
                var body = killings.DeadBody.Transform.Position;
                var from = Along(Flat(body), WorldSites.Trails[1][^2], 3f);
                m_Eye = TerrainShape.At(from) + new Vector3(0f, 1.65f, 0f);
                var player = SceneObject.FindWithTag("Player");
                if (player is not null && player.Children.Count > 0)
                {
                    player.Transform.Position = m_Eye - player.Children[0].Transform.LocalPosition;
                    Physics.SyncTransforms();
                }

                EventsManager.Instance?.Trigger(EventType.OnCarvanBlast);
                launcher.Launch();

                // Facing the fire when it comes out, as the player by the body is: its scream's
                // caption names the side from where the eyes are, and they are on the fire.
                m_LookAt = TerrainShape.At(StoryBuilder.EmbersAt) + new Vector3(0f, 1f, 0f);
                Hold();
                if (enemy.EnemyManager.Instance is { } director)
                {
                    director.TryToSpawnMawpole(true);
                    var monster = director.mawpole.Transform;
                    m_Follow = () => monster.Position + new Vector3(0f, 2.2f, 0f);
                }

                m_LookAt = launcher.TargetRigidbody.position;
                break;
            }

            case Wreck:
            {
                var target = launcher.TargetPoint.Transform.Position;
                var wreck = launcher.SceneObject.Children[0].Transform;
                var from = Along(Flat(target), Flat(launcher.TargetRigidbody.position), 14f);
                m_Eye = TerrainShape.At(from) + new Vector3(0f, 1.65f, 0f);
                m_Follow = () => wreck.Position + new Vector3(0f, 1f, 0f);
                m_LookAt = target;
                launcher.Launch();
                break;
            }
        }
    }

    private void Hold()
    {
        if (SceneObject.FindWithTag("Player") is not { } player || player.Children.Count == 0)
        {
            return;
        }

        var eyes = player.Children[0].Transform;
        var at = m_Follow?.Invoke() ?? m_LookAt;
        var d = at - m_Eye;
        var yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
        player.Transform.Position = m_Eye - eyes.LocalPosition;
        player.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        eyes.LocalRotation = MathX.Euler(pitch, 0f, 0f);
        if (player.GetComponent<FirstPersonController>() is { playerCam: not null } fpc)
        {
            fpc.m_MouseLook.Init(player.Transform, eyes);
        }

        Physics.SyncTransforms();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Along(Vector2 from, Vector2 to, float metres) => from + (Vector2.Normalize(to - from) * metres);
}
