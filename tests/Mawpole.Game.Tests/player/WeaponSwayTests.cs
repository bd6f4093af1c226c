/*
 * Holds a steady mouse look on an armed player and checks that the weapon's sway keeps within its
 * limit on both axes, then that it comes back once the look stops. Both checks measure from
 * initialPos of the WeaponSway on the rifle's parent.
 */
using System.Numerics;
using Mawpole.Game.player;

namespace Mawpole.Game.Tests.player;

public class WeaponSwayTests
{
    [Theory]
    [InlineData(400f, 0f)]
    [InlineData(-400f, 250f)]
    [InlineData(0f, -900f)]
    public void The_sway_stays_within_its_limit_and_settles_back_when_the_look_stops(float x, float y)
    {
        var armed = new ArmedPlayer().TakeRifle();
        var sway = armed.Items.playerSniper.Parent!.GetComponent<WeaponSway>()!;
        var rest = sway.initialPos;
        armed.Host.Input.HoldMouseDelta(new Vector2(x, y));
        for (var i = 0; i < 60; i++)
        {
            armed.Host.RunFrame();
            var off = sway.Transform.LocalPosition - rest;
            Assert.True(MathF.Abs(off.X) <= sway.maxAmount + 1e-5f && MathF.Abs(off.Y) <= sway.maxAmount + 1e-5f, $"swayed {off}");
        }

        // Rules out a sway that keeps its limit only by not moving.
        Assert.NotEqual(rest, sway.Transform.LocalPosition);
        armed.Host.Input.HoldMouseDelta(Vector2.Zero);
        armed.Host.RunSeconds(3f);
        Assert.True(Vector3.Distance(rest, sway.Transform.LocalPosition) < 1e-4f);
    }
}
