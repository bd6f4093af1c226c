using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Game.player;

namespace Mawpole.Game.Tests.player;

public class PlayerStaminaTests
{
    /// <summary>
    /// Run forward with the run key for <paramref name="run"/> seconds, stop but keep the key down
    /// for <paramref name="holdStill"/>, then let the key go and walk on for <paramref name="walk"/>.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 2f, true)] // draining at 1 a second
    [InlineData(6f, 0f, 0f, 0f, false)] // used up after five: made to walk
    [InlineData(6f, 2f, 0f, 0f, false)] // the key still down: no running and no breath back
    [InlineData(6f, 0f, 3f, 3f, true)] // let go: running allowed again, refilling at 1 a second
    [InlineData(3f, 2f, 0f, 4f, true)] // the key held standing still is not running: it refills
    [InlineData(1f, 0f, 10f, 5f, true)] // refills to full and no further
    public void Running_drains_and_walking_refills(float run, float holdStill, float walk, float stamina, bool canRun)
    {
        var armed = new ArmedPlayer();
        var input = armed.Host.Input;
        input.Hold("Vertical", 1f);
        input.HoldKey(KeyCode.LeftShift);
        armed.Host.RunSeconds(run);
        input.Release("Vertical");
        armed.Host.RunSeconds(holdStill);
        input.ReleaseKey(KeyCode.LeftShift);
        input.Hold("Vertical", 1f);
        armed.Host.RunSeconds(walk);

        var s = armed.Stamina;
        Assert.InRange(s.CurrentStamina, stamina - 0.1f, stamina + 0.05f);
        Assert.Equal(canRun, armed.Player.CanRun());
        Assert.InRange(s.sprintFill?.fillAmount ?? s.GetClampedValue(), 0f, 1f);
    }

    [Fact]
    public void The_frame_the_run_key_goes_down_neither_drains_nor_refills()
    {
        var armed = new ArmedPlayer();
        armed.Stamina.CurrentStamina = 3f;
        armed.Host.Input.Hold("Vertical", 1f);
        armed.Host.Input.HoldKey(KeyCode.LeftShift);
        armed.Host.RunFrame();
        Assert.Equal(3f, armed.Stamina.CurrentStamina);
        Assert.Equal(3f, armed.Stamina.LastStamina);
        armed.Host.RunFrame();
        Assert.Equal(3f - ArmedPlayer.Frame, armed.Stamina.CurrentStamina, 4);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(3.6f, true)]
    [InlineData(3.4f, false)]
    public void Running_out_of_breath_gasps_only_when_the_run_began_nearly_rested(float startedWith, bool gasps)
    {
        var armed = new ArmedPlayer();
        var source = armed.Player.GetComponent<Engine.Audio.AudioSource>()!;
        armed.Stamina.CurrentStamina = startedWith;
        armed.Host.Input.Hold("Vertical", 1f);
        armed.Host.Input.HoldKey(KeyCode.LeftShift);
        Assert.True(armed.Host.RunUntil(() => !armed.Player.CanRun(), 6f));
        Assert.Equal(gasps ? 1 : 0, source.oneShotCount);
        armed.Host.RunSeconds(0.5f);
        Assert.Equal(gasps ? 1 : 0, source.oneShotCount);
    }

    [Fact]
    public void Only_the_first_bump_into_the_monster_hurts_it()
    {
        var armed = new ArmedPlayer();
        var target = armed.TargetAhead(3f);
        target.Transform.Position = new Vector3(0f, 1f, 3f);
        target.GetComponent<BoxCollider>()!.size = new Vector3(3f, 2f, 1f);
        Physics.SyncTransforms();
        var input = armed.Host.Input;

        input.Hold("Vertical", 1f);
        armed.Host.RunSeconds(1.5f);
        Assert.Equal(1, target.Hits);
        Assert.False(armed.Player.GetComponent<PlayerCollisionDetection>()!.Enabled);

        input.Hold("Vertical", -1f);
        armed.Host.RunSeconds(1f);
        input.Hold("Vertical", 1f);
        armed.Host.RunSeconds(1.5f);
        Assert.Equal(1, target.Hits);
    }
}
