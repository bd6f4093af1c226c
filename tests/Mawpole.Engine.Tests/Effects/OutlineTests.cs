/*
 * Checks which meshes get an outline and with what values. Chest builds a small object tree with
 * an Outline on its root; after each frame the tests read OutlineSystem.Current, the list of
 * meshes to be rimmed. That list follows the state of the outline, the renderers and the objects,
 * so a frame must run after each change before it is read.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.Tests.Effects;

public class OutlineTests
{
    /// <summary>
    /// One mesh shared by the renderers, so a listed draw can be compared with it directly.
    /// </summary>
    private static readonly Mesh Cube = Cuboid();

    private static Mesh Cuboid()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Vector4.One);
        return b.Build("Cube");
    }

    private static MeshRenderer Drawn(SceneObject o)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Cube;
        return r;
    }

    /// <summary>A chest with a lid and a hidden inner part, its rim switched as the test says.</summary>
    private static (Outline Outline, MeshRenderer Body, MeshRenderer Lid, SceneObject Inner) Chest()
    {
        var chest = new SceneObject("Chest");
        chest.Transform.Position = new Vector3(2f, 0f, 3f);
        var body = Drawn(chest);
        var lid = new SceneObject("Lid", chest);
        // The offset gives the lid a world matrix of its own, so a draw listed with the parent's
        // matrix would be noticed.
        lid.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var lidRenderer = Drawn(lid);
        var inner = new SceneObject("Inner", chest);
        Drawn(inner);
        // Starts hidden, so a fresh chest lists two of its three meshes.
        inner.SetActive(false);
        var outline = chest.AddComponent<Outline>();
        return (outline, body, lidRenderer, inner);
    }

    [Fact]
    public void An_enabled_rim_lists_every_shown_mesh_under_its_object_where_it_is_drawn()
    {
        var host = TestWorld.Start();
        var (outline, body, lid, _) = Chest();
        outline.OutlineColor = new Vector4(1f, 0f, 0f, 1f);
        outline.OutlineWidth = 4f;
        // A drawn mesh outside the chest, which must not be listed: the outline reaches only its
        // own object and those below it.
        new SceneObject("Elsewhere").AddComponent<MeshRenderer>().mesh = Cube;
        host.RunFrame();

        var draws = OutlineSystem.Current;
        Assert.Equal(2, draws.Count);
        // The order counts here: the object's own mesh comes before its child's.
        Assert.Equal([body.Transform.LocalToWorldMatrix, lid.Transform.LocalToWorldMatrix], draws.Select(d => d.World));
        Assert.All(draws, d => Assert.Equal((Cube, new Vector4(1f, 0f, 0f, 1f), 4f), (d.Mesh, d.Color, d.Width)));
    }

    [Fact]
    public void Switching_the_rim_hidden_parts_and_removing_it_change_what_is_listed()
    {
        var host = TestWorld.Start();
        var (outline, body, lid, inner) = Chest();
        host.RunFrame();
        Assert.Equal(2, OutlineSystem.Current.Count);

        outline.Enabled = false;
        host.RunFrame();
        Assert.Empty(OutlineSystem.Current);

        outline.Enabled = true;
        lid.Enabled = false;
        inner.SetActive(true);
        host.RunFrame();
        Assert.Equal(2, OutlineSystem.Current.Count); // the body and the inner part, not the hidden lid

        // Switching off the root hides the outline's own object and everything under it, so
        // nothing is left to list.
        body.SceneObject.SetActive(false);
        host.RunFrame();
        Assert.Empty(OutlineSystem.Current);

        body.SceneObject.SetActive(true);
        // Destroys only the outline component; the chest is active again and still drawn, so an
        // empty list comes from the missing rim alone.
        SceneObject.Destroy(outline);
        host.RunFrame();
        host.RunFrame();
        Assert.Empty(OutlineSystem.Current);
    }
}
