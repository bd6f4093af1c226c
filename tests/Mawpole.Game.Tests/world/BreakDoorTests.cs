/*
 * Breaks a door built in code and checks the speed of its pieces and what remains of the door.
 * Door assembles the object with an inactive tree of rigid bodies, and the theory runs one frame,
 * calls BreakTheDoor and lets physics run for 0.1 s. The cases vary the direction's length, which
 * must not affect the speed.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

public class BreakDoorTests
{
    /// <summary>
    /// A door with its pieces under an inactive parent: one body on the parent itself, one on a
    /// piece, one on a piece of a piece, one switched off. Each piece weighs 2 kg; the shove is 10.
    /// </summary>
    private static (BreakDoor Door, Rigidbody[] Live, Rigidbody Off) Door(Vector3 forceDir)
    {
        var o = new SceneObject("Door");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        o.AddComponent<MeshRenderer>();
        o.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 0.1f);
        o.AddComponent<Outline>();
        o.AddComponent<Mawpole.Engine.Audio.AudioSource>();
        var door = o.AddComponent<BreakDoor>();
        door.breakForce = 10f;
        door.forceDir = forceDir;
        var pieces = new SceneObject("Pieces", o);
        Rigidbody Body(SceneObject at)
        {
            var b = at.AddComponent<Rigidbody>();
            b.mass = 2f;
            // Gravity would add about 1 m/s in the 0.1 s the test runs, far over the 0.01
            // tolerance.
            b.useGravity = false;
            return b;
        }

        var own = Body(pieces);
        var piece = new SceneObject("Piece", pieces);
        var splinter = new SceneObject("Splinter", piece);
        var off = Body(new SceneObject("Off", pieces));
        off.Enabled = false;
        pieces.SetActive(false);
        door.ParentOfPieces = pieces;
        // The last two bodies are added here, after the parent was switched off, and must still be
        // found at both depths.
        return (door, [own, Body(piece), Body(splinter)], off);
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 0f, -7f)]
    [InlineData(3f, 4f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void The_blow_sends_every_live_piece_along_the_direction_whatever_its_length_and_clears_the_doorway(float x, float y, float z)
    {
        var host = TestGame.Empty();
        var dir = new Vector3(x, y, z);
        var (door, live, off) = Door(dir);
        host.RunFrame();

        door.BreakTheDoor();
        host.RunSeconds(0.1f);

        // A direction of (3, 4, 0) becomes (0.6, 0.8, 0) and gives (3, 4, 0) m/s. Zero is kept
        // apart because normalizing it would yield NaN.
        var expected = dir == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(dir) * 5f; // 10 / 2 kg
        foreach (var body in live)
        {
            Assert.True(Vector3.Distance(expected, body.velocity) < 0.01f, $"{body.Name}: {body.velocity}");
        }

        Assert.Equal(Vector3.Zero, off.velocity);
        var pieces = door.ParentOfPieces!;
        // The pieces must leave the door and be switched on, or they would stay hidden under it.
        Assert.Null(pieces.Parent);
        Assert.True(pieces.ActiveSelf);
        Assert.False(door.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Null(door.GetComponent<Collider>());
        Assert.Null(door.GetComponent<Outline>());
        Assert.NotNull(door.GetComponent<BreakDoor>());
        Assert.Equal(0.4f, door.source!.volume);
    }
}
