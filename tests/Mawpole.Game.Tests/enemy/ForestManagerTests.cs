/*
 * Runs the forest's occasional scary sounds through long stretches of simulated time and checks
 * their spacing, variety and volume. The first test watches the AudioSource frame by frame, noting
 * time, place and clip whenever it goes from silent to playing, then compares neighbouring
 * entries. The second leaves the places and clips unset and expects warnings in place of sound.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.enemy;

namespace Mawpole.Game.Tests.enemy;

public class ForestManagerTests
{
    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    public void A_sound_now_and_then_never_from_the_same_place_nor_the_same_as_the_last(int placeCount, int clipCount)
    {
        var host = TestGame.Empty(seed: 7);
        host.FrameTime = 0.1f;
        var forest = new SceneObject("ForestSounds");
        var voice = new SceneObject("ScarySFX", forest);
        var source = voice.AddComponent<AudioSource>();
        // Each place has its own x (100, 200 and so on), so comparing positions is enough to tell
        // places apart.
        var places = Enumerable.Range(0, placeCount).Select(i => SceneObject.Create($"Place_{i}", new Vector3(100f * (i + 1), 0f, 0f), forest)).ToArray();
        // Two seconds is 20 frames at 0.1 s, long enough for the loop to catch, and far shorter
        // than the 55 s gap, so each sound gives its own silent-to-playing step.
        var clips = Enumerable.Range(0, clipCount).Select(i => new AudioClip($"Scary_{i}", new float[AudioMixer.DefaultSampleRate * 2])).ToArray();
        var manager = forest.AddComponent<ForestManager>();
        manager.scarySFX = source;
        manager.sfxPos = [.. places];
        manager.scaryClips = [.. clips];

        var heard = new List<(float At, Vector3 From, AudioClip Clip)>();
        var was = false;
        // 15000 frames of 0.1 s make 1500 s. At 55 s apart at least, no more than 27 sounds fit,
        // which is the upper bound below.
        for (var frame = 0; frame < 15000; frame++)
        {
            host.RunFrame();
            if (source.isPlaying && !was)
            {
                heard.Add((Time.time, source.Transform.Position, source.clip!));
            }

            was = source.isPlaying;
        }

        Assert.InRange(heard.Count, 12, 27); // four minutes in five, each 55 to 64 s after the last, over 25 minutes
        Assert.True(heard[0].At >= 55f);
        Assert.All(heard.Zip(heard.Skip(1)), p =>
        {
            Assert.NotEqual(p.First.From, p.Second.From);
            Assert.NotSame(p.First.Clip, p.Second.Clip);
            Assert.True(p.Second.At - p.First.At >= 55f - 0.3f);
        });
        Assert.All(heard, h => Assert.Equal(0.6f, source.volume));

        // The arrays hold the last pick first: their owner sees the new order.
        Assert.Same(heard[^1].Clip, manager.scaryClips[0]);
        Assert.Equal(heard[^1].From, manager.sfxPos[0].Transform.Position);
        Assert.Equal(0, Log.Count(LogLevel.Error) + Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void With_nothing_to_pick_from_it_warns_and_plays_nothing()
    {
        var host = TestGame.Empty(seed: 3);
        host.FrameTime = 0.1f;
        var o = new SceneObject("ForestSounds");
        var source = o.AddComponent<AudioSource>();
        var manager = o.AddComponent<ForestManager>();
        manager.scarySFX = source;
        // Even at 64 s a wait, 400 s has room for six, so two warnings can be expected though some
        // waits may end without a pick.
        host.RunSeconds(400f);
        Assert.False(source.isPlaying);
        Assert.True(Log.CountOf(RandomizeSequence.EmptyWarning) >= 2);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
