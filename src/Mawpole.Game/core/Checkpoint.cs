using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.world;

namespace Mawpole.Game.core;

/// <summary>
/// The night as it stood at one of the story's turns: where the player was and which way they
/// faced, what the story had got to, what they had taken and done, the bullets left, and whether
/// the thing was out. A retry builds the night again from it.
/// </summary>
public sealed record Checkpoint
{
    /// <summary>The turns, in the order of the night.</summary>
    public const string AtTheBody = "Body", AtTheBlast = "Blast", AtTheChest = "Chest", AtTheDoor = "Door";

    public static readonly string[] Turns = [AtTheBody, AtTheBlast, AtTheChest, AtTheDoor];

    public required string Turn { get; init; }

    public Vector3 PlayerPosition { get; init; }

    public float PlayerYaw { get; init; }

    /// <summary>The story's events that had happened, by name, in their order.</summary>
    public string Events { get; init; } = string.Empty;

    public bool KeyTaken { get; init; }

    /// <summary>The player had already left the key once.</summary>
    public bool KeyRefused { get; init; }

    /// <summary>The locked chest had sent the player back for the key.</summary>
    public bool KeyWanted { get; init; }

    public bool ChestOpened { get; init; }

    public bool AxeTaken { get; init; }

    public bool DoorBroken { get; init; }

    public bool OarsTaken { get; init; }

    public int Bullets { get; init; }

    public bool MonsterOut { get; init; }

    /// <summary>The spawn volumes already spent, by name.</summary>
    public string SpentSpawns { get; init; } = string.Empty;

    public bool HasEvent(EventType e) => Events.Split(',').Contains(e.ToString());

    /// <summary>The running night, read off its objects.</summary>
    public static Checkpoint Take(string turn)
    {
        var player = GamePlayHandler.Instance?.firstPerson?.SceneObject ?? SceneObject.FindWithTag("Player");
        var bus = EventsManager.Instance;
        var key = SceneObject.FindObjectsOfType<PickupKey>(includeInactive: true).FirstOrDefault();
        var door = SceneObject.FindObjectsOfType<BreakDoor>(includeInactive: true).FirstOrDefault();
        var rifle = SceneObject.FindObjectsOfType<SniperController>(includeInactive: true).FirstOrDefault();
        var monster = EnemyManager.Instance?.mawpole;
        return new Checkpoint
        {
            Turn = turn,
            PlayerPosition = player?.Transform.Position ?? Vector3.Zero,
            PlayerYaw = player?.Transform.EulerAngles.Y ?? 0f,
            Events = string.Join(",", Enum.GetValues<EventType>().Where(e => bus?.isEventTriggered(e) == true)),
            KeyTaken = key is null,
            KeyRefused = key?.triedToInteract ?? true,
            KeyWanted = key?.canPickUp ?? true,
            ChestOpened = SceneObject.FindObjectsOfType<ChestUnlock>(includeInactive: true).Count == 0,
            AxeTaken = SceneObject.FindObjectsOfType<PickupAxe>(includeInactive: true).Count == 0,
            DoorBroken = door is null || door.GetComponent<Mawpole.Engine.Physics.Collider>() is null,
            OarsTaken = SceneObject.FindObjectsOfType<PickupOars>(includeInactive: true).Count == 0,
            Bullets = rifle is null ? 0 : rifle.HasBeenHeld ? rifle.currentBullets : rifle.maxBullets,
            MonsterOut = monster is not null && monster.SceneObject.ActiveSelf,
            SpentSpawns = string.Join(",", EnemyBuilderSpawnNames().Where(n => SceneObject.Find(n) is not { IsAlive: true } o || o.GetComponent<EnemySpawnTrigger>() is not { isTriggered: false })),
        };
    }

    private static IEnumerable<string> EnemyBuilderSpawnNames() => scenes.EnemyBuilder.SpawnPoints.Select(p => p.Name);
}
