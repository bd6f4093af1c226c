using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Game.content;
using Mawpole.Game.scenes;
using Xunit.Abstractions;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// Twenty minutes of the night under a seeded stream of random keys, mouse moves, clicks and
/// pauses: nothing may throw, log an error, turn a transform into NaN, drop the player through
/// the ground or make memory climb.
/// </summary>
public class RandomInputSoakTests(ITestOutputHelper output)
{
    /// <summary>The desktop's own step: three twenty-minute runs take well under a minute headless.</summary>
    private const float Frame = 1f / 60f;
    private const float PlaySeconds = 20f * 60f;

    private static readonly KeyCode[] Keys =
    [
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.LeftShift, KeyCode.Space, KeyCode.F, KeyCode.R,
        KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.Return, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Q,
    ];

    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    [InlineData(777)]
    public void Twenty_minutes_of_random_input_leave_the_game_sound(int seed)
    {
        FailedNight? tape = null;
        var host = TestGame.Start(SceneNames.GamePlay, seed, h => tape = new FailedNight(h, seed, SceneNames.GamePlay));
        using (tape)
        {
            tape!.Play($"random-input-seed{seed}", output, () => Soak(host, seed));
        }
    }

    private void Soak(HeadlessHost host, int seed)
    {
        host.FrameTime = Frame;
        var rand = new Random(seed);
        var frames = (int)(PlaySeconds / Frame);
        var memoryFirstHalf = 0L;
        var memorySecondHalf = 0L;
        var lowestAboveGround = float.PositiveInfinity;
        var pauses = 0;
        var clicks = 0;
        var reloads = 0;
        var terrainSeen = false;

        for (var f = 0; f < frames; f++)
        {
            // On the level-failed screen the restless player keeps its hands off, so the screen goes back to
            // the menu by itself: a random TRY AGAIN every death would spend the soak building nights again
            // (retries have tests of their own).
            if (Game.ui.UIManager.Instance is { GameOverPanel.ActiveSelf: true })
            {
                host.Input.ReleaseAll();
            }
            else
            {
                Act(host, rand, ref pauses, ref clicks);
            }

            host.RunFrame();
            Assert.False(Application.IsQuitRequested, "the game asked to quit");

            // A click on the pause panel's MAIN MENU leaves the night; the soak goes straight back in.
            if (SceneManager.Active.Name != SceneNames.GamePlay && SceneManager.Active.IsRunning && SceneManager.Active.Name == SceneNames.MainMenu)
            {
                SceneManager.LoadScene(SceneNames.GamePlay);
                reloads++;
            }

            if (f % 60 != 0)
            {
                continue;
            }

            AssertNoNaN(f);
            if (SceneObject.Find("Player") is { ActiveInHierarchy: true } player)
            {
                var p = player.Transform.Position;

                // Held to the forest's terrain; a night built without it (no "MyTerrain") has only the
                // stand-in ground at the start, which a wandering player walks off, so it is only reported.
                var hasTerrain = SceneObject.Find(Game.tools.TreesShadowReplacement.TerrainColliderName) is not null;
                terrainSeen |= hasTerrain;
                var above = p.Y - TerrainShape.Height(p.X, p.Z);
                lowestAboveGround = MathF.Min(lowestAboveGround, above);
                if (hasTerrain)
                {
                    Assert.True(above > -0.5f, $"frame {f}: the player is {-above:0.00} m under the ground at {p}");
                }
            }

            if (Unexpected().FirstOrDefault() is { } error)
            {
                Assert.Fail($"frame {f}: {error}");
            }

            if (f % 3000 == 0)
            {
                var bytes = GC.GetTotalMemory(false);
                if (f < frames / 2)
                {
                    memoryFirstHalf = Math.Max(memoryFirstHalf, bytes);
                }
                else
                {
                    memorySecondHalf = Math.Max(memorySecondHalf, bytes);
                }
            }
        }

        host.Input.ReleaseAll();
        GC.Collect();
        var settled = GC.GetTotalMemory(true);
        output.WriteLine(
            $"seed {seed}: {frames} frames of {Frame:0.####} s; peak managed memory {Math.Max(memoryFirstHalf, memorySecondHalf) / 1048576.0:0.0} MB " +
            $"(first half {memoryFirstHalf / 1048576.0:0.0}, second half {memorySecondHalf / 1048576.0:0.0}, after collection {settled / 1048576.0:0.0}); " +
            $"log info {Log.Count(LogLevel.Info)}, warning {Log.Count(LogLevel.Warning)}, error {Log.Count(LogLevel.Error)}; " +
            $"{pauses} pause taps, {clicks} clicks, {reloads} returns from the menu; lowest player height over the ground {lowestAboveGround:0.00} m" +
            (terrainSeen ? " (over the terrain)" : " (no terrain in this build of the night: reported, not held)"));

        Assert.Empty(Unexpected());
        Assert.True(memorySecondHalf < (memoryFirstHalf * 1.5) + (64L << 20), $"memory climbed from {memoryFirstHalf} to {memorySecondHalf} bytes");
    }

    /// <summary>
    /// Errors the game did not mean to log. The rifle reports at error level, as it is meant to,
    /// that the bolt has nothing to chamber after the fifth shot; a restless player gets there.
    /// </summary>
    private static IEnumerable<string> Unexpected() =>
        Log.Entries.Where(e => e.Level == LogLevel.Error && e.Text != Game.player.SniperController.CantReloadError).Select(e => e.Text);

    /// <summary>One frame's worth of a restless player: keys held and let go, the mouse thrown about, clicks, Esc, a gamepad.</summary>
    private static void Act(HeadlessHost host, Random rand, ref int pauses, ref int clicks)
    {
        var input = host.Input;
        var roll = rand.NextDouble();
        if (roll < 0.06)
        {
            input.HoldKey(Keys[rand.Next(Keys.Length)]);
        }
        else if (roll < 0.12)
        {
            input.ReleaseKey(Keys[rand.Next(Keys.Length)]);
        }
        else if (roll < 0.35)
        {
            input.MoveMouse(new Vector2((float)((rand.NextDouble() * 80.0) - 40.0), (float)((rand.NextDouble() * 60.0) - 30.0)));
        }
        else if (roll < 0.37)
        {
            input.MousePosition = new Vector2(rand.Next(Screen.width), rand.Next(Screen.height));
            input.TapMouse(rand.Next(2));
            clicks++;
        }
        else if (roll < 0.375)
        {
            input.TapKey(KeyCode.Escape);
            pauses++;
        }
        else if (roll < 0.38)
        {
            input.ReleaseAll();
        }
        else if (roll < 0.40)
        {
            // A gamepad in the other hand: the sticks pushed anywhere, past their reach too, the triggers squeezed.
            input.LeftStick = new Vector2((float)((rand.NextDouble() * 3.0) - 1.5), (float)((rand.NextDouble() * 3.0) - 1.5));
            input.RightStick = new Vector2((float)((rand.NextDouble() * 3.0) - 1.5), (float)((rand.NextDouble() * 3.0) - 1.5));
            input.LeftTrigger = (float)rand.NextDouble();
            input.RightTrigger = (float)rand.NextDouble();
        }
        else if (roll < 0.405)
        {
            input.TapKey(Pad[rand.Next(Pad.Length)]);
        }
    }

    private static readonly KeyCode[] Pad =
    [
        KeyCode.JoystickA, KeyCode.JoystickB, KeyCode.JoystickX, KeyCode.JoystickY, KeyCode.JoystickStart, KeyCode.JoystickBack,
        KeyCode.JoystickLeftBumper, KeyCode.JoystickRightBumper, KeyCode.JoystickDpadUp, KeyCode.JoystickDpadDown,
    ];

    private static void AssertNoNaN(int frame)
    {
        foreach (var obj in SceneManager.Active.AllObjects().Concat(SceneManager.Persistent.AllObjects()))
        {
            var t = obj.Transform;
            Assert.True(MathX.IsFinite(t.Position) && MathX.IsFinite(t.Rotation) && MathX.IsFinite(t.LocalScale),
                $"frame {frame}: \"{obj.Name}\" has a transform that is not a number");
        }
    }
}
