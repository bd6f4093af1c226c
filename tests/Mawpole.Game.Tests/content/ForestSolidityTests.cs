using Mawpole.Engine.Rendering;
using Mawpole.Game.content;

namespace Mawpole.Game.Tests.content;

/// <summary>
/// The forest's wood and leaves are solid. A corner with alpha under one makes its whole mesh
/// drawn blended, and a blended trunk shows what was drawn before it (other trees) but never
/// what comes after (the ground): see-through in a way that depends on the drawing order.
/// </summary>
public class ForestSolidityTests
{
    public static TheoryData<string> Kinds => ["Pines", "DeadTrees", "Logs", "Rocks", "Bushes", "Ferns", "Stump", "Reeds"];

    private static IEnumerable<Mesh> MeshesOf(ForestLook look, string kind) => kind switch
    {
        "Pines" => look.Pines.SelectMany(static p => new[] { p.Near, p.Far }),
        "DeadTrees" => look.DeadTrees.SelectMany(static p => new[] { p.Near, p.Far }),
        "Logs" => look.Logs.SelectMany(static p => new[] { p.Near, p.Far }),
        "Rocks" => look.Rocks.SelectMany(static p => new[] { p.Near, p.Far }),
        "Bushes" => look.Bushes.SelectMany(static p => new[] { p.Near, p.Far }),
        "Ferns" => look.Ferns.SelectMany(static p => new[] { p.Near, p.Far }),
        "Stump" => [look.Stump.Near, look.Stump.Far],
        _ => [look.Reeds],
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void No_corner_of_a_plant_is_see_through(string kind)
    {
        TestGame.Empty();
        var meshes = MeshesOf(ForestLook.Shared, kind).ToList();
        Assert.NotEmpty(meshes);
        foreach (var mesh in meshes)
        {
            Assert.NotEmpty(mesh.Colors);
            var thinnest = mesh.Colors.Min(static c => c.W);
            Assert.True(thinnest >= 0.999f, $"{mesh.Name} has a corner of alpha {thinnest:0.00}");
        }
    }

    [Fact]
    public void Shading_a_colour_darker_or_lighter_keeps_its_alpha()
    {
        var bark = new System.Numerics.Vector4(0.2f, 0.1f, 0.05f, 1f);
        Assert.Equal(new System.Numerics.Vector4(0.15f, 0.075f, 0.0375f, 1f), MeshBuilder.Shade(bark, 0.75f));
        Assert.Equal(0.5f, MeshBuilder.Shade(bark with { W = 0.5f }, 1.3f).W);
    }
}
