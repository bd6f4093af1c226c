/*
 * Follows camera shakes from start to end: one-off shakes that fade in and out, sustained ones
 * held until released, and the offsets they put on the camera. Each test starts a world with a
 * fixed frame time, builds a camera, starts a shake and advances the host. The component sums its
 * state into a position and a rotation offset, which it writes to its own transform only when
 * ApplyToTransform is set. Frame times and run lengths are chosen together, so that checks fall
 * clearly before or after a fade ends.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;

namespace Mawpole.Engine.Tests.Effects;

public class CameraShakeTests
{
    private static CameraShake Camera()
    {
        var cam = new SceneObject("PlayerCamera");
        // A rest position away from the origin shows whether a shake returns to where the camera
        // was and not merely to zero.
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        return cam.AddComponent<CameraShake>();
    }

    [Fact]
    public void A_one_off_shake_with_the_untuned_defaults_moves_the_camera_and_dies_away_to_exactly_zero()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var shaker = Camera();
        Assert.Same(shaker, CameraShake.Shared);
        var p = CameraShakePreset.Default;
        CameraShake.Shared!.Shake(p.Magnitude, p.Roughness, p.FadeIn, p.FadeOut, p.PositionInfluence, p.RotationInfluence);

        var largest = 0f;
        for (var i = 0; i < 34; i++) // 0.68 s: still inside 0.2 s in + 0.5 s out
        {
            host.RunFrame();
            largest = MathF.Max(largest, shaker.PositionOffset.Length());
            Assert.InRange(MathF.Abs(shaker.PositionOffset.X), 0f, 0.15f);
            Assert.InRange(MathF.Abs(shaker.RotationOffset.Y), 0f, 1f);
        }

        // The upper limits alone would pass for a shake that did nothing, so some movement is
        // required too.
        Assert.True(largest > 0.02f, $"the camera barely moved ({largest})");
        Assert.Single(shaker.Shakes);

        // Brings the total to 0.78 s, past the 0.7 s of fades; the finished shake must leave the
        // list and the offsets be exactly zero, not just small.
        host.RunSeconds(0.1f);
        Assert.Empty(shaker.Shakes);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
        Assert.Equal(Vector3.Zero, shaker.RotationOffset);
        Assert.Equal(Quaternion.Identity, shaker.RotationOffsetQuaternion);
    }

    [Theory]
    [InlineData(0.05f, 0.6f)]
    [InlineData(0f, 0f)]     // no fades: over within the frame
    [InlineData(1f, 2f)]
    public void A_one_off_shake_lasts_its_fade_in_and_fade_out(float fadeIn, float fadeOut)
    {
        var host = TestWorld.Start(frameTime: 0.01f);
        var shaker = Camera();
        var shake = shaker.Shake(3f, 2f, fadeIn, fadeOut);
        // Stops 0.03 s, or three frames, before the end: 0.62 s for fades of 0.05 and 0.6. The Max
        // keeps the time from going negative when there are no fades.
        host.RunSeconds(MathF.Max(0f, fadeIn + fadeOut - 0.03f));
        // With no fades there is no moment at which the shake must still be running, so this check
        // is left out.
        if (fadeIn + fadeOut > 0f)
        {
            Assert.False(shake.IsFinished);
        }

        host.RunSeconds(0.05f);
        Assert.True(shake.IsFinished);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
    }

    [Fact]
    public void A_sustained_shake_holds_until_faded_out_and_a_paused_game_holds_still()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var shaker = Camera();
        var tremor = shaker.Hold(CameraShakePreset.Tremor);
        host.RunSeconds(5f);
        Assert.Equal(CameraShakePhase.Holding, tremor.Phase);
        Assert.NotEqual(Vector3.Zero, shaker.PositionOffset);

        Time.timeScale = 0f;
        // The offset must stay the same while time stands still, not drop to zero, so the picture
        // freezes where it was.
        var held = shaker.PositionOffset;
        host.RunSeconds(1f);
        Assert.Equal(held, shaker.PositionOffset);
        // Time has to run again before the release, or the fade out would not advance.
        Time.timeScale = 1f;

        tremor.Release(1f);
        host.RunSeconds(1.05f);
        Assert.Equal(CameraShakePhase.Done, tremor.Phase);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
    }

    [Fact]
    public void Applied_to_its_own_transform_it_returns_to_the_rest_pose()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var shaker = Camera();
        shaker.ApplyToTransform = true;
        shaker.Shake(CameraShakePreset.Blast);
        host.RunSeconds(0.3f);
        Assert.NotEqual(new Vector3(0, 1.6f, 0), shaker.Transform.LocalPosition);
        host.RunSeconds(2f);
        // Compared exactly: adding and removing offsets each frame must leave no drift in the rest
        // pose.
        Assert.Equal(new Vector3(0, 1.6f, 0), shaker.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shaker.Transform.LocalRotation);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        var runs = new List<Vector3>[2];
        for (var r = 0; r < 2; r++)
        {
            // Restarting with the same seed inside the loop puts the random source back to the
            // same state, so all 20 offsets must match exactly.
            var host = TestWorld.Start(seed: 7, frameTime: 0.02f);
            var shaker = Camera();
            shaker.Shake(CameraShakePreset.Knock);
            runs[r] = [];
            for (var i = 0; i < 20; i++)
            {
                host.RunFrame();
                runs[r].Add(shaker.PositionOffset);
            }
        }

        Assert.Equal(runs[0], runs[1]);
    }
}
