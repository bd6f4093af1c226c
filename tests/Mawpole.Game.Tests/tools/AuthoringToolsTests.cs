/*
 * Runs the scene-authoring tools on small hierarchies built in code: shader conversion,
 * recolouring, instancing, shadow snapping and pose copying. Apart from the last test, which
 * borrows a spawned monster from EnemyWorld, the tests empty the game, hang objects and materials
 * under a root, add the tool as a component and call its command. Results are read back from the
 * materials and transforms, and from how often a message stands in the Log. Those counts add up
 * over the commands of one test, so a second run of the same command raises them.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.tools;
using Xunit;

namespace Mawpole.Game.Tests.tools;

public class AuthoringToolsTests
{
    /// <summary>
    /// Hangs a new child with a mesh renderer under the parent. A null among the materials stands
    /// for an empty slot, which the tools have to get past.
    /// </summary>
    private static MeshRenderer Renderer(SceneObject parent, string name, params Material?[] materials)
    {
        var r = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// Four active material kinds meet here: needles sits in two renderers, glow is not lit, one
    /// slot is empty and one renderer is switched off. What remains is bark, needles and rock, so
    /// the tool has to report 3.
    /// </summary>
    [Fact]
    public void ConvertShader_with_its_defaults_turns_every_lit_material_simple_and_counts_a_shared_one_once()
    {
        TestGame.Empty();
        var root = new SceneObject("Forest");
        var bark = new Material(Shader.Lit, "bark");
        var needles = new Material(Shader.Lit, "needles");
        var rock = new Material(Shader.Lit, "rock");
        var glow = new Material(Shader.Unlit, "glow");
        Renderer(root, "pine", bark, needles);
        Renderer(root, "pine2", needles, glow);
        Renderer(root, "rock", rock, null);
        // The material is lit, so only its inactive object keeps it out of the conversion.
        var hidden = Renderer(root, "hidden", new Material(Shader.Lit, "off"));
        hidden.SceneObject.SetActive(false);
        var tool = root.AddComponent<ChangeShader>();

        tool.ConvertShader();

        // The list is compared in order: materials stand where they were first met, and the second
        // needles adds nothing.
        Assert.Equal([bark, needles, rock], tool.listMat);
        Assert.All(tool.listMat, m => Assert.Same(Shader.SimpleDiffuse, m.shader));
        Assert.Same(Shader.Unlit, glow.shader);
        Assert.Same(Shader.Lit, hidden.sharedMaterial!.shader);
        Assert.Equal(1, Log.CountOf("3 Materials Converted Into : Mawpole/Simple Diffuse"));
    }

    /// <summary>
    /// The root carries both tools with the same unknown shader, and the command name picks which
    /// of them runs. A count of one error therefore also shows that the other tool stayed idle.
    /// </summary>
    [Theory]
    [InlineData("ConvertShader")]
    [InlineData("ConvertSpecificShaderColor")]
    public void A_missing_target_shader_is_an_error_before_anything_changes(string command)
    {
        TestGame.Empty();
        var root = new SceneObject("Cabin");
        var wood = new Material(Shader.Lit, "wood");
        Renderer(root, "wall", wood);
        root.AddComponent<ChangeShader>().toShader = "Nowhere/Shader";
        root.AddComponent<ChangeShaderColor>().specificShader = "Nowhere/Shader";

        Assert.True(AuthoringCommands.Run(command, root));

        Assert.Equal(1, Log.CountOf("~Shader Not Found : Nowhere/Shader"));
        // The shader check matters for the converting command and the colour check for the
        // recolouring one; white is the colour the material started with.
        Assert.Same(Shader.Lit, wood.shader);
        Assert.Equal(Vector4.One, wood.color);
    }

    /// <summary>
    /// The lit material sits in two renderers and one slot is empty, so the counts tell distinct
    /// entries from slots: four slots hold three different entries, the empty one included.
    /// </summary>
    [Fact]
    public void Recolouring_and_listing_count_the_distinct_materials_and_an_empty_slot_goes_on()
    {
        TestGame.Empty();
        var root = new SceneObject("Camp");
        var lit = new Material(Shader.Lit, "lit");
        var unlit = new Material(Shader.Unlit, "unlit");
        Renderer(root, "a", lit, unlit, null);
        Renderer(root, "b", lit);
        var tool = root.AddComponent<ChangeShaderColor>();
        tool.newColor = new Vector4(0.2f, 0.3f, 0.4f, 1f);

        tool.ConvertSpecificShaderColor();
        // Without a shader being named, the specific command takes the lit material and leaves the
        // unlit one white. It reports 1 although two renderers hold that material.
        Assert.Equal(tool.newColor, lit.color);
        Assert.Equal(Vector4.One, unlit.color);
        Assert.Equal(1, Log.CountOf("1 : Materials Color Changed!"));

        tool.ChangeAllShaderColors();
        Assert.Equal(tool.newColor, unlit.color);
        // The count is 3 with only two real materials: lit, unlit and the empty slot, which counts
        // as an entry but does not stop the run.
        Assert.Equal(1, Log.CountOf("3 : Materials Color Changed!"));

        tool.GetShadersName();
        Assert.Equal(1, Log.CountOf("3 Materials Found!"));
        Assert.Equal(1, Log.CountOf("Mawpole/Unlit"));
    }

    /// <summary>
    /// The switch is turned to false because the materials start with instancing on, as the check
    /// on the lit one shows; setting it to true would change nothing that could be seen.
    /// </summary>
    [Fact]
    public void Instancing_by_shader_name_touches_only_that_shader_and_the_child_command_all()
    {
        TestGame.Empty();
        var root = new SceneObject("Bushes");
        var lit = new Material(Shader.Lit, "lit");
        var simple = new Material(Shader.SimpleDiffuse, "simple");
        Renderer(root, "a", lit, simple);
        var tool = root.AddComponent<EnableInstancing>();
        tool.gpuInstancing = false;
        tool.shaderName = Shader.SimpleDiffuseName;

        tool.InstanceMatByName();
        Assert.True(lit.enableInstancing);
        Assert.False(simple.enableInstancing);
        Assert.Equal(1, Log.CountOf("Mawpole/Simple Diffuse...Instancing = False"));

        // This command ignores the shader name, so the lit material passed over above is now
        // switched off too.
        tool.EnableInstancingChildMats();
        Assert.False(lit.enableInstancing);
        Assert.Equal(1, Log.CountOf("Mawpole/Lit...Instancing = False"));
    }

    /// <summary>
    /// The rows vary one condition at a time: heights 1 and 1.9 are within reach of the ground, 2.5
    /// is too high, and at height 1 the ground named Rock is refused for its name alone.
    /// </summary>
    [Theory]
    [InlineData("MyTerrain", 1f, true)]
    [InlineData("MyTerrain", 1.9f, true)]
    [InlineData("MyTerrain", 2.5f, false)]
    [InlineData("Rock", 1f, false)]
    public void A_shadow_snaps_onto_the_terrain_only_when_it_is_close_above_it(string ground, float height, bool snaps)
    {
        TestGame.Empty();
        var floor = new SceneObject(ground);
        // A box one unit thick centred at -0.5 has its top face at y = 0, so the height in each
        // row is also the distance to the ground.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var shadow = new SceneObject("PineShadow");
        shadow.Transform.Position = new Vector3(2f, height, 3f);
        var tool = new SceneObject("Shadows").AddComponent<TreesShadowReplacement>();
        tool.shadows = [shadow];

        // With applyChanges still off this is a dry run: it counts the shadow that would snap, yet
        // the position must stay exactly as it was.
        tool.CorrectAllShadows();
        Assert.Equal(1, Log.CountOf("Done With : " + (snaps ? 1 : 0)));
        Assert.Equal(new Vector3(2f, height, 3f), shadow.Transform.Position);

        tool.applyChanges = true;
        tool.CorrectAllShadows();
        if (snaps)
        {
            // The dry run and the applied run log one hit each, which makes two.
            Assert.Equal(2, Log.CountOf("Colliding"));
            Assert.Equal(2f, shadow.Transform.Position.X, 3);
            // The shadow ends 0.1 above the ground's top face at y = 0, keeps its x and is turned
            // so that its forward axis points straight down.
            Assert.Equal(0.1f, shadow.Transform.Position.Y, 3);
            Assert.True(Vector3.Distance(-Vector3.UnitY, shadow.Transform.Forward) < 1e-3f);
        }
        else
        {
            Assert.Equal(new Vector3(2f, height, 3f), shadow.Transform.Position);
        }
    }

    /// <summary>
    /// The tables are indexed in hierarchy order: hips 0, spine 1, arm 2. Three entries suffice
    /// although there are four objects, because the inactive one takes no place.
    /// </summary>
    [Fact]
    public void A_copied_pose_is_pasted_back_and_a_short_table_stops_at_the_first_missing_entry()
    {
        TestGame.Empty();
        var hips = new SceneObject("Hips");
        var spine = new SceneObject("Spine", hips);
        var arm = new SceneObject("Arm", spine);
        new SceneObject("Unused", hips).SetActive(false);
        spine.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var pose = hips.AddComponent<CopyMixamoTransform>();
        pose.Pos = new Vector3[3];
        pose.Rot = new Quaternion[3];

        pose.CopyTransformValues();
        // Both joints are disturbed after the copy, so the values checked below can only have come
        // from the tables.
        spine.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        arm.Transform.LocalRotation = Quaternion.Identity;
        pose.PasteTransformValues();

        Assert.Equal(new Vector3(0f, 1f, 0f), spine.Transform.LocalPosition);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), arm.Transform.LocalRotation);

        // With two entries the hips and spine still fit, and the arm's index 2 runs past the end.
        // The exception does not undo what was written before it, so entry 1 holds the spine's
        // position.
        pose.Pos = new Vector3[2];
        pose.Rot = new Quaternion[2];
        arm.Transform.LocalPosition = new Vector3(7f, 0f, 0f);
        Assert.Throws<IndexOutOfRangeException>(pose.CopyTransformValues);
        Assert.Equal(new Vector3(0f, 1f, 0f), pose.Pos[1]);
    }

    /// <summary>
    /// Repeats the round trip on the monster's own skeleton, where SizeToHierarchy makes the tables
    /// fit and no length is set by hand.
    /// </summary>
    [Fact]
    public void The_monsters_pose_copied_before_it_walks_is_pasted_back_over_every_joint()
    {
        var w = Mawpole.Game.Tests.enemy.EnemyWorld.Start(bare: true, waypoints: [Mawpole.Game.Tests.enemy.EnemyWorld.Centre]).Spawn();
        w.Run(0.2f);
        var hips = Mawpole.Game.Tests.enemy.EnemyWorld.Descendants(w.Mawpole).First(o => o.Name == "Hips");
        var pose = hips.AddComponent<CopyMixamoTransform>();
        pose.SizeToHierarchy();
        pose.CopyTransformValues();
        var joints = Mawpole.Game.Tests.enemy.EnemyWorld.Descendants(hips).Prepend(hips).ToList();
        // A second record of the pose, taken independently of the tool, to compare with after the
        // paste.
        var before = joints.Select(j => (j.Transform.LocalPosition, j.Transform.LocalRotation)).ToList();

        w.Run(1.5f); // its walk moves the bones
        // Proves that the walk really changed the pose, or the paste would have nothing to
        // restore. For unit quaternions of like sign, a dot product under 0.9999 means a turn of
        // more than about 1.6 degrees.
        Assert.Contains(joints, j => Quaternion.Dot(j.Transform.LocalRotation, before[joints.IndexOf(j)].LocalRotation) < 0.9999f);

        // No frame may run between the paste and the checks, since the walk animation would move
        // the bones again.
        pose.PasteTransformValues();
        for (var i = 0; i < joints.Count; i++)
        {
            Assert.Equal(before[i].LocalPosition, joints[i].Transform.LocalPosition);
            Assert.Equal(before[i].LocalRotation, joints[i].Transform.LocalRotation);
        }
    }
}
