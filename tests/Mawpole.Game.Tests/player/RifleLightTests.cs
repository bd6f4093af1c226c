/*
 * Checks the light the rifle carries and the flash its shot throws, by playing the started game
 * through key and mouse taps and then reading the lights. The static properties look the player up
 * afresh at each use, so GameplayKit.StartPlaying has to run before any of them is read. Both
 * tests take the rifle up with Q, let a second pass, and judge a light by Shines.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Maths;
using Mawpole.Engine.Rendering;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;

namespace Mawpole.Game.Tests.player;

/// <summary>The rifle is never fired blind: its own lamp lights the way it points, and the shot lights the clearing for a blink.</summary>
public class RifleLightTests
{
    private static SceneObject Player => SceneObject.FindWithTag("Player")!;

    private static PlayerItemHolder Items => Player.GetComponent<PlayerItemHolder>()!;

    /// <summary>
    /// The search takes in inactive objects, so the lamp is found even while the rifle is put away;
    /// Single fails the test unless there is exactly one RifleLamp.
    /// </summary>
    private static Light Lamp => Items.playerSniper.GetComponentsInChildren<Light>(true).Single(l => l.Name == "RifleLamp");

    /// <summary>
    /// A light can be enabled while the object carrying it is switched off, so the hierarchy is
    /// checked too, and zero intensity counts as dark.
    /// </summary>
    private static bool Shines(Light l) => l.Enabled && l.SceneObject.ActiveInHierarchy && l.intensity > 0f;

    [Fact]
    public void The_rifles_lamp_points_where_the_view_does_and_goes_out_with_the_flashlight_taken_back()
    {
        var host = GameplayKit.StartPlaying();
        Assert.False(Shines(Lamp));
        host.Input.TapKey(KeyCode.Q);
        host.RunSeconds(1f);
        Assert.True(Shines(Lamp));
        Assert.False(Items.flashLight.ActiveInHierarchy);
        var view = Player.Children[0].Transform.Forward;
        Assert.InRange(MathX.Angle(view, Lamp.Transform.Forward), 0f, 4f);
        Assert.True(Lamp.intensity < PlayerBuilder.FlashlightIntensity); // weaker than the flashlight

        host.Input.TapKey(KeyCode.Q);
        host.RunFrames(2);
        Assert.False(Shines(Lamp));
        Assert.True(Items.flashLight.ActiveInHierarchy);
    }

    [Fact]
    public void A_shot_lights_the_clearing_for_a_moment_and_then_it_is_dark_again()
    {
        var host = GameplayKit.StartPlaying();
        var glow = Items.playerSniper.GetComponentInChildren<MuzzleFlashGlow>(true)!.glowLight!;
        host.Input.TapKey(KeyCode.Q);
        host.RunSeconds(1f);
        Assert.False(Shines(glow));
        host.Input.TapMouse(0);
        host.RunFrame();
        Assert.True(Shines(glow));
        Assert.True(glow.range >= 25f);
        host.RunSeconds(0.3f);
        Assert.False(Shines(glow));
    }
}
