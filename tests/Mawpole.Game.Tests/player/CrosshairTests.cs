/*
 * Checks how the crosshair's ray selects, uses and lets go of things in front of the camera. The
 * fixture sets up an eye with a camera and the crosshair, places boxes by distance and bearing,
 * and turns or presses a key followed by one frame, in which the cast happens. Probes on the boxes
 * write to one shared list, so each test compares the exact order of enter, use and exit calls. A
 * box without a probe only blocks the ray.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.player;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.player;

public class CrosshairTests
{
    /// <summary>Writes down what the ray told it, prefixed with its name.</summary>
    private sealed class Probe : Component, IInteractable
    {
        /// <summary>
        /// Has to be set before the first cast reaches the probe, as the handlers use it without a
        /// null check.
        /// </summary>
        public List<string>? Heard;

        public bool DestroyOnUse;

        public void OnRaycastEnter() => Heard!.Add($"{Name}.enter");

        public void OnRaycastExit() => Heard!.Add($"{Name}.exit");

        public void OnInteract()
        {
            // Written before the destruction, so the use is on record even when the object goes
            // with it.
            Heard!.Add($"{Name}.use");
            if (DestroyOnUse)
            {
                SceneObject.Destroy(SceneObject);
            }
        }
    }

    private sealed class Fixture
    {
        public required HeadlessHost Host;
        public required CrosshairGUI Ray;
        public required Transform Eye;
        public List<string> Heard { get; } = [];

        /// <summary>
        /// A 20 cm box whose near face is <paramref name="distance"/> m along the ray from where it
        /// starts (the camera's near plane), bearing degrees to the right.
        /// </summary>
        public SceneObject Box(string name, float distance, float bearing = 0f, bool usable = true)
        {
            var o = new SceneObject(name);
            var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, bearing, 0f));
            // To the distance are added half the 0.2 m box and the near plane, where the ray
            // starts: for 1 m the centre lies 1 + 0.1 + 0.05 = 1.15 m from the eye.
            o.Transform.Position = Eye.Position + (dir * (distance + 0.1f + Ray.playerCam!.nearClipPlane));
            o.Transform.Rotation = MathX.Euler(0f, bearing, 0f);
            o.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
            if (usable)
            {
                o.AddComponent<Probe>().Heard = Heard;
            }

            // Physics has to take over the new pose before the next cast, or the ray would miss
            // the box.
            Physics.SyncTransforms();
            return o;
        }

        public void Turn(float bearing)
        {
            Eye.Rotation = MathX.Euler(0f, bearing, 0f);
            Host.RunFrame();
        }

        public void Press()
        {
            Host.Input.TapKey(KeyCode.F);
            Host.RunFrame();
        }
    }

    private static Fixture Start()
    {
        var host = TestGame.Empty();
        var eye = new SceneObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var cam = eye.AddComponent<Camera>();
        cam.nearClipPlane = 0.05f;
        var ray = eye.AddComponent<CrosshairGUI>();
        ray.playerCam = cam;
        host.RunFrame();
        return new Fixture { Host = host, Ray = ray, Eye = eye.Transform };
    }

    /// <summary>
    /// The middle rows close in on the limit: reach ends somewhere between 1.72 and 1.78 m from the
    /// near plane.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.72f, true)]
    [InlineData(1.78f, false)]
    [InlineData(3f, false)]
    public void The_ray_selects_what_is_within_reach_and_nothing_beyond(float distance, bool selected)
    {
        var f = Start();
        f.Box("Crate", distance);
        f.Host.RunFrame();
        Assert.Equal(selected, f.Ray.UseReticle);
        Assert.Equal(selected ? ["Crate.enter"] : [], f.Heard);
        // Pressing with nothing selected must stay silent, so out of reach the list is still
        // empty.
        f.Press();
        Assert.Equal(selected ? ["Crate.enter", "Crate.use"] : [], f.Heard);
    }

    /// <summary>
    /// Slow motion counts the same as a full pause; half speed stops the cast too.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Nothing_is_cast_unless_time_runs_at_full_speed(float timeScale)
    {
        var f = Start();
        f.Box("Crate", 1f);
        f.Host.RunFrame();
        Time.timeScale = timeScale;
        try
        {
            f.Turn(90f);
            f.Press();
            Assert.True(f.Ray.UseReticle); // the selection stays as it was
            Assert.Equal(["Crate.enter"], f.Heard);

            // Looking back and pressing shows that use is held off as well, even with the crate
            // selected and in view.
            f.Turn(0f);
            f.Press();
            Assert.Equal(["Crate.enter"], f.Heard);
        }
        finally
        {
            // The time scale is static, so it would carry over into other tests; the last step
            // here also needs full speed to cast again.
            Time.timeScale = 1f;
        }

        f.Turn(90f);
        Assert.Equal(["Crate.enter", "Crate.exit"], f.Heard);
    }

    [Fact]
    public void Enter_and_exit_follow_looking_on_and_off_and_a_wall_ends_the_selection()
    {
        var f = Start();
        f.Box("Crate", 1f);
        f.Box("Wall", 1f, bearing: 40f, usable: false);
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.Equal(["Crate.enter"], f.Heard); // once, not every frame

        // The wall is hit but has nothing to interact with, so it ends the selection just as empty
        // space does.
        f.Turn(40f);
        Assert.False(f.Ray.UseReticle);
        Assert.Null(f.Ray.Selection);
        f.Turn(0f);
        f.Turn(-90f);
        Assert.Equal(["Crate.enter", "Crate.exit", "Crate.enter", "Crate.exit"], f.Heard);
    }

    [Fact]
    public void Looking_straight_from_one_usable_thing_to_another_keeps_the_first_rim_and_uses_the_second()
    {
        var f = Start();
        // At 1.15 m the two centres are about 0.32 m apart, which leaves a gap between the boxes.
        // Turning in one go means no cast ever falls into it.
        f.Box("Left", 1f, bearing: -8f);
        f.Box("Right", 1f, bearing: 8f);
        f.Turn(-8f);
        f.Turn(8f);
        // Right hears no enter and Left no exit, because the selection never became empty in
        // between.
        Assert.Equal(["Left.enter"], f.Heard);
        f.Press();
        Assert.Equal(["Left.enter", "Right.use"], f.Heard);
        f.Turn(90f);
        // Only the thing selected last hears the exit, although it never had an enter; Left is not
        // told at all.
        Assert.Equal(["Left.enter", "Right.use", "Right.exit"], f.Heard);
    }

    /// <summary>Interact moved to E on the key binder: E, the pad's X and the USE disc's press use the thing, F no longer does.</summary>
    [Theory]
    [InlineData(KeyCode.F, false)]
    [InlineData(KeyCode.E, true)]
    [InlineData(KeyCode.JoystickX, true)]
    [InlineData(KeyCode.None, true)]
    public void The_interact_binding_uses_the_selection_wherever_the_player_moved_it(KeyCode press, bool used)
    {
        var f = Start();
        // Bound before the first frame; the F row then proves that the old key is dropped, not
        // kept beside the new one.
        Game.ui.GameSettings.Bind("Interact", KeyCode.E);
        f.Box("Crate", 1f);
        f.Host.RunFrame();
        // None marks the row that goes through the named button instead of a key.
        if (press == KeyCode.None)
        {
            f.Host.Input.TapButton("Interact"); // what the on-screen USE disc feeds in
        }
        else
        {
            f.Host.Input.TapKey(press);
        }

        f.Host.RunFrame();
        Assert.Equal(used, f.Heard.Contains("Crate.use"));
    }

    [Fact]
    public void One_press_uses_every_usable_part_of_the_object_once_but_only_the_first_hears_enter()
    {
        var f = Start();
        var crate = f.Box("Crate", 1f);
        var second = crate.AddComponent<Probe>();
        second.Heard = f.Heard;
        f.Host.RunFrame();
        // The key stays down for five frames, yet each probe records one use: the press counts,
        // not the hold.
        f.Host.Input.HoldKey(KeyCode.F);
        f.Host.RunFrames(5);
        Assert.Equal(["Crate.enter", "Crate.use", "Crate.use"], f.Heard);
    }

    [Fact]
    public void A_thing_used_up_is_let_go_without_telling_it_at_the_next_cast()
    {
        var f = Start();
        var crate = f.Box("Crate", 1f);
        crate.GetComponent<Probe>()!.DestroyOnUse = true;
        f.Host.RunFrame();
        f.Press();
        Assert.False(crate.IsAlive);
        // The selection still refers to the destroyed crate until this cast, which drops it
        // without calling exit on it.
        f.Host.RunFrame();
        Assert.False(f.Ray.UseReticle);
        Assert.Null(f.Ray.Selection);
        Assert.Equal(["Crate.enter", "Crate.use"], f.Heard);
    }
}
