using System.Collections;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.world;

namespace Mawpole.Game.core;

/// <summary>
/// Keeps the night's place at each of the story's turns (the body found, the blast, the chest
/// opened, the door broken) on the game manager, which outlives the scene; and, when the night is
/// built again for a retry, puts it back as it was at that turn: the story's steps done, the
/// things taken and broken, the bullets, and the thing out on its patrol, far from the player.
/// </summary>
public sealed class Checkpoints : Component
{
    /// <summary>The turn reached last in this night (-1 before the first).</summary>
    public int reached = -1;

    /// <summary>The checkpoint this night was built from, when it is a retry.</summary>
    public Checkpoint? restoredFrom;

    protected override void Start()
    {
        if (GameManager.Instance is not { } game)
        {
            return;
        }

        if (game.retryFrom is { } c)
        {
            restoredFrom = c;
            reached = Array.IndexOf(Checkpoint.Turns, c.Turn);

            // Everything else of the scene has started by the next frame.
            StartRoutine(RestoreNextFrame(c));
        }
        else
        {
            game.lastCheckpoint = null;
        }
    }

    protected override void Update()
    {
        // The furthest turn the night has come to since the last one kept.
        var next = -1;
        for (var i = Checkpoint.Turns.Length - 1; i > reached; i--)
        {
            if (Reached(Checkpoint.Turns[i]))
            {
                next = i;
                break;
            }
        }

        if (next < 0)
        {
            return;
        }

        reached = next;
        var turn = Checkpoint.Turns[next];
        var c = Checkpoint.Take(turn);

        // The story brings the thing out five seconds after the blast; a retry from there has it about.
        if (turn == Checkpoint.AtTheBlast)
        {
            c = c with { MonsterOut = true };
        }

        if (GameManager.Instance is { } game)
        {
            game.lastCheckpoint = c;
        }
    }

    // The things whose state marks a turn, found once: looking them up across the scene every frame
    // cost more than the rest of the night's frame.
    private bool found;
    private UnexpectedKillings? body;
    private List<ChestUnlock> chests = [];
    private Collider? doorLock;
    private bool hasDoor;

    private bool Reached(string turn)
    {
        if (!found)
        {
            found = true;
            body = SceneObject.FindObjectOfType<UnexpectedKillings>();
            chests = SceneObject.FindObjectsOfType<ChestUnlock>(includeInactive: true);
            var door = SceneObject.FindObjectsOfType<BreakDoor>(includeInactive: true).FirstOrDefault();
            hasDoor = door is not null;
            doorLock = door?.GetComponent<Collider>();
        }

        return turn switch
        {
            Checkpoint.AtTheBody => body is { IsAlive: true, playerCameClose: true },
            Checkpoint.AtTheBlast => EventsManager.Instance?.isEventTriggered(EventType.OnCarvanBlast) == true,
            Checkpoint.AtTheChest => chests.TrueForAll(c => !c.IsAlive),
            Checkpoint.AtTheDoor => !hasDoor || doorLock is not { IsAlive: true },
            _ => false,
        };
    }

    private IEnumerator RestoreNextFrame(Checkpoint c)
    {
        yield return null;
        if (GameManager.Instance is { } game)
        {
            game.retryFrom = null;
            game.lastCheckpoint = c;
        }

        Restore(c);
    }

    /// <summary>Puts the night back as it was at <paramref name="c"/>; the player's place is the intro's to set.</summary>
    public static void Restore(Checkpoint c)
    {
        var bus = EventsManager.Instance;
        foreach (var e in Enum.GetValues<EventType>())
        {
            if (e != EventType.OnGamePlayStart && c.HasEvent(e))
            {
                bus?.MarkTriggered(e);
            }
        }

        if (c.HasEvent(EventType.OnUnexpectedKillings))
        {
            foreach (var deer in SceneObject.FindObjectsOfType<FakeDeerController>(includeInactive: true))
            {
                deer.Quieten();
            }

            SceneObject.FindObjectOfType<UnexpectedKillings>()?.ResumeAfterTheBody(c.HasEvent(EventType.OnCarvanBlast));
        }

        if (c.HasEvent(EventType.OnCarvanBlast))
        {
            SceneObject.FindObjectOfType<ProjectileLauncher>()?.PutDownLanded();
            SceneObject.FindObjectOfType<BlastEmbers>()?.Light();
        }

        if (c.HasEvent(EventType.OnFallingBoulders) && SceneObject.FindObjectOfType<FallingBoulder>() is { } fall)
        {
            var stones = fall.SceneObject.Children;
            if (stones.Count > 0)
            {
                stones[0].SetActive(true);
            }

            if (stones.Count > 1)
            {
                stones[1].SetActive(false);
            }
        }

        RestoreChain(c);

        foreach (var name in c.SpentSpawns.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (SceneObject.Find(name) is { } spawn)
            {
                SceneObject.Destroy(spawn);
            }
        }

        if (SceneObject.FindObjectsOfType<SniperController>(includeInactive: true).FirstOrDefault() is { } rifle && c.Bullets != rifle.maxBullets)
        {
            // Its count starts when it is first taken out: take it out and put it away again, unseen.
            if (!rifle.HasBeenHeld && !rifle.SceneObject.ActiveSelf)
            {
                rifle.SceneObject.SetActive(true);
                rifle.SceneObject.SetActive(false);
            }

            rifle.currentBullets = c.Bullets;
        }

        if (c.MonsterOut)
        {
            SendOnPatrol(c.PlayerPosition);
        }
    }

    private static void RestoreChain(Checkpoint c)
    {
        var key = SceneObject.FindObjectOfType<PickupKey>();
        if (key is not null)
        {
            key.triedToInteract = c.KeyRefused;
            key.canPickUp = c.KeyWanted;
            if (c.KeyTaken)
            {
                SceneObject.Destroy(key.SceneObject);
            }
        }

        if (c.ChestOpened && SceneObject.FindObjectOfType<ChestUnlock>() is { } chest)
        {
            // Opened as the player left it: silently, with the key already gone.
            chest.openClip = null;
            chest.keyObj = null;
            chest.OnInteract();
        }

        if (c.AxeTaken && SceneObject.FindObjectOfType<PickupAxe>() is { } axe)
        {
            if (axe.breakDoor is not null)
            {
                axe.breakDoor.canBreakDoor = true;
            }

            SceneObject.Destroy(axe.SceneObject);
        }

        if (c.DoorBroken && SceneObject.FindObjectOfType<BreakDoor>() is { } door)
        {
            door.breakDoorClip = null;
            door.BreakTheDoor();
        }

        if (c.OarsTaken && SceneObject.FindObjectOfType<PickupOars>() is { } oars)
        {
            if (oars.escapingBoat is not null)
            {
                oars.escapingBoat.canEscape = true;
            }

            SceneObject.Destroy(oars.SceneObject);
        }
    }

    /// <summary>Out on its patrol, from the waypoint furthest from the player.</summary>
    private static void SendOnPatrol(Vector3 player)
    {
        if (EnemyManager.Instance is not { } director || director.mawpole is not { } m || m.SceneObject.ActiveSelf)
        {
            return;
        }

        var far = m.waypointParent?.Children.OrderByDescending(w => Vector3.DistanceSquared(w.Transform.Position, player)).FirstOrDefault();
        if (far is not null)
        {
            m.Transform.Position = far.Transform.Position;
            Physics.SyncTransforms();
        }

        // It has shown itself already this night: it walks out, without the arrival's scream.
        if (m.GetComponent<MawpoleArrival>() is { } arrival)
        {
            arrival.player = null;
        }

        director.TryToSpawnMawpole(false);
    }
}
