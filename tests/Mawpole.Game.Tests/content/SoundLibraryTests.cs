/*
 * Holds the generated sound clips to what the game needs of them: audible level without clipping,
 * fitting lengths, loops that join smoothly, footsteps that can be told apart by ground, and
 * repeatable output for a given seed. The clips are loaded once into a static field that the tests
 * only read. Private helpers do the signal measurements on raw interleaved samples, one judging
 * the wrap of a loop and two reducing a footstep to a pair of numbers and comparing such pairs.
 */
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.audio;
using Mawpole.Game.content.sounds;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.content;

public class SoundLibraryTests
{
    /// <summary>
    /// Runs the load once, when the class is initialised, so the theories do not repeat it for each
    /// clip name.
    /// </summary>
    private static readonly GameSounds Sounds = Loaded();

    private static GameSounds Loaded()
    {
        SoundLibrary.Sounds.LoadAll();
        return SoundLibrary.Sounds;
    }

    public static TheoryData<string> AllNames() => [.. SoundLibrary.Sounds.All.Select(c => c.name)];

    public static TheoryData<string> LoopNames() => [.. GameSounds.Loops];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_heard_and_stays_within_full_scale(string name)
    {
        var clip = Sounds[name];
        var data = clip.GetData();
        Assert.Equal(44100, clip.frequency);
        Assert.True(clip.length > 0.05f);
        double sum = 0;
        var peak = 0f;
        foreach (var x in data)
        {
            Assert.True(float.IsFinite(x));
            peak = MathF.Max(peak, MathF.Abs(x));
            sum += x * x;
        }

        // The upper bound leaves headroom below full scale. A single click could satisfy the lower
        // one, so the root mean square after it also demands energy across the whole clip.
        Assert.InRange(peak, 0.3f, 0.99f);
        Assert.True(Math.Sqrt(sum / data.Length) > 0.01, "too quiet to hear");
    }

    [Theory]
    [InlineData("MainMenuBG", 5.8f, 60f)]
    [InlineData("StoryBG", 8f, 60f)]
    [InlineData("LoadingBG", 8f, 60f)]
    [InlineData("GamePlayBG", 20f, 90f)]
    [InlineData("Radio", 7f, 15f)]
    [InlineData("CarArriving", 4f, 10f)]
    [InlineData("Killing", 3f, 10f)]
    [InlineData("RifleReload", 1f, 1.3f)]
    [InlineData("UIClick", 0.03f, 0.2f)]
    [InlineData("Footstep_Grass_1", 0.2f, 0.6f)]
    public void Clips_have_the_lengths_the_game_needs(string name, float min, float max)
    {
        Assert.InRange(Sounds[name].length, min, max);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_wrap_without_a_step(string name)
    {
        var clip = Sounds[name];
        // Channels are checked apart, since a clean join on one side of a stereo clip would not
        // hide a click on the other.
        for (var ch = 0; ch < clip.channels; ch++)
        {
            Assert.True(WrapsCleanly(clip.GetData(), clip.channels, ch, clip.samples), $"{name} channel {ch} steps at the wrap");
        }
    }

    [Fact]
    public void The_wrap_check_catches_a_loop_cut_in_the_middle()
    {
        // Pretends the music ends at 10.3 seconds by passing a smaller frame count. This proves
        // the check can fail at all. One stepping channel is enough, and the music has to be at
        // least that long or the sample lookup runs past its end.
        var music = Sounds.MainMenuBG;
        var cut = Signal.Frames(10.3f);
        Assert.False(WrapsCleanly(music.GetData(), 2, 0, cut) && WrapsCleanly(music.GetData(), 2, 1, cut));
    }

    [Fact]
    public void Footsteps_sound_different_on_each_ground()
    {
        // Brightness (how much of the energy is in fast changes) and where in time the energy sits:
        // every step must be nearest to the middle of its own ground's steps.
        var surfaces = Enum.GetValues<GroundSurface>();
        var features = surfaces.ToDictionary(s => s, s => Sounds.Footsteps(s).Select(Features).ToArray());
        foreach (var s in surfaces)
        {
            // With a single step the centre would be that step itself, at distance zero, and the
            // nearest-centre test below would prove little.
            Assert.True(features[s].Length >= 2);
        }

        var centres = surfaces.ToDictionary(s => s, s => (B: features[s].Average(f => f.B), T: features[s].Average(f => f.T)));
        foreach (var s in surfaces)
        {
            foreach (var f in features[s])
            {
                var nearest = surfaces.MinBy(o => Distance(f, centres[o]));
                Assert.Equal(s, nearest);
            }
        }
    }

    [Fact]
    public void The_same_seed_makes_the_same_samples_and_another_seed_other_ones()
    {
        // Compares against fresh sets built from the library's own seed and from the next one, so
        // the result cannot come from a shared clip. Three unlike sounds stand for the rest.
        var again = GameSounds.Create(SoundLibrary.Seed);
        var other = GameSounds.Create(SoundLibrary.Seed + 1);
        foreach (var name in new[] { "Roar_1", "Footstep_Dirt_2", "Radio" })
        {
            Assert.True(Sounds[name].GetData().SequenceEqual(again[name].GetData()), name);
            Assert.False(Sounds[name].GetData().SequenceEqual(other[name].GetData()), name);
        }
    }

    [Fact]
    public void Groups_come_as_fresh_arrays_of_distinct_clips()
    {
        var a = Sounds.Footsteps(GroundSurface.Wood);
        var b = Sounds.Footsteps(GroundSurface.Wood);
        // A new array per call lets a caller reorder or overwrite its copy without disturbing
        // others, while the clips inside stay equal and in the same order.
        Assert.NotSame(a, b);
        Assert.Equal(a, b);
        Assert.Equal(a.Length, a.Distinct().Count());
        Assert.True(Sounds.Roars().Length >= 2);
        Assert.True(Sounds.ScarySounds().Length >= 2);
        Assert.True(Sounds.MonsterSteps().Length >= 2);
        Assert.True(Sounds.SpawnSounds().Length >= 1);
    }

    [Fact]
    public void The_menu_scene_holds_all_ten_shared_clips()
    {
        TestGame.Start(SceneNames.MainMenu);
        var holder = AudioClipSources.Instance!;
        AudioClip?[] clips = [holder.MainMenuBG, holder.MawpoleScream, holder.UIClick, holder.StoryBG, holder.LoadingBG, holder.GamePlayBG, holder.CarArriving, holder.PlayerBegging, holder.PlayerDeath, holder.MapOpen];
        Assert.All(clips, Assert.NotNull);
        // Counting distinct clips catches one clip wired into two slots, which the null check
        // would let through.
        Assert.Equal(10, clips.Distinct().Count());
        Assert.NotNull(AudioManager.Instance);
        Assert.True(AudioManager.Instance!.SaveSettings);
    }

    [Fact]
    public void Export_writes_every_clip_as_a_wav_that_reads_back_the_same()
    {
        // A fresh GUID in the name keeps runs at the same time from writing into, or deleting, one
        // another's folder.
        var dir = Path.Combine(Path.GetTempPath(), $"mawpole-sounds-{Guid.NewGuid():N}");
        try
        {
            Log.WriteToConsole = false;
            var files = SoundLibrary.ExportAll(dir);
            Assert.Equal(Sounds.All.Count, files.Count);
            var radio = WavFile.Read(Path.Combine(dir, "Radio.wav"));
            // Demands equality sample by sample, so neither writing nor reading may round
            // anything. The stereo clip after it checks that channel count and length survive as
            // well.
            Assert.True(radio.GetData().SequenceEqual(Sounds.Radio.GetData()));
            var menu = WavFile.Read(Path.Combine(dir, "MainMenuBG.wav"));
            Assert.Equal(2, menu.channels);
            Assert.Equal(Sounds.MainMenuBG.samples, menu.samples);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The step from the last frame to the first must look like any other step near it: no larger
    /// than three times the typical step in the 20 ms on either side of the wrap, or over the clip.
    /// </summary>
    private static bool WrapsCleanly(ReadOnlySpan<float> data, int channels, int ch, int frames)
    {
        // Samples are interleaved: in a stereo clip, frame 3 of channel 1 is element 3 * 2 + 1 =
        // 7.
        float At(ReadOnlySpan<float> d, int i) => d[(i * channels) + ch];
        // Root mean square of the steps between neighbouring frames in the range from `from` up to
        // but not including `to`. That range holds to - from - 1 steps, so it needs at least two
        // frames.
        double Rms(ReadOnlySpan<float> d, int from, int to)
        {
            double s = 0;
            for (var i = from + 1; i < to; i++)
            {
                var df = At(d, i) - At(d, i - 1);
                s += df * df;
            }

            return Math.Sqrt(s / (to - from - 1));
        }

        // At 44100 Hz, 20 ms is 882 frames.
        var near = Signal.Frames(0.02f);
        var local = Math.Max(Rms(data, 0, near), Rms(data, frames - near, frames));
        var global = Rms(data, 0, frames);
        var wrap = Math.Abs(At(data, 0) - At(data, frames - 1));
        // Both limits must hold. The local one lets a lively passage have a bigger step, and the
        // one over the whole clip still caps it. The tiny floor keeps silent ends from demanding a
        // step of exactly zero.
        return wrap <= 3 * Math.Max(local, 1e-6) && wrap <= 3 * global;
    }

    /// <summary>
    /// Reduces a clip to two numbers. B is the logarithm of the steps' strength relative to the
    /// signal's, so it ignores volume and rises with high frequencies. T is the energy's mean
    /// position in seconds times 20: energy centred on sample 4410 at 44100 Hz gives 2. The scaling
    /// makes 50 ms weigh as much as one unit of B in the distance.
    /// </summary>
    private static (double B, double T) Features(AudioClip clip)
    {
        var d = clip.GetData();
        double e = 0, ed = 0, tc = 0;
        for (var i = 1; i < d.Length; i++)
        {
            var df = d[i] - d[i - 1];
            e += d[i] * d[i];
            ed += df * df;
            tc += i * (double)d[i] * d[i];
        }

        return (Math.Log(Math.Sqrt(ed / e)), tc / e / clip.frequency * 20);
    }

    private static double Distance((double B, double T) a, (double B, double T) b) =>
        Math.Sqrt(((a.B - b.B) * (a.B - b.B)) + ((a.T - b.T) * (a.T - b.T)));
}
