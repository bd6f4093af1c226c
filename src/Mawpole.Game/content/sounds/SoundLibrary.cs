using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.audio;

namespace Mawpole.Game.content.sounds;

/// <summary>
/// The game's sounds, shared for the whole run. Each clip is made once, on first use or by the
/// background <see cref="WarmUp"/> that the first scene starts, so start-up does not wait for them.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The seed every shipped sound is made from.</summary>
    public const int Seed = 1;

    private static readonly Lazy<GameSounds> s_Sounds = new(() => GameSounds.Create(Seed), LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameSounds Sounds => s_Sounds.Value;

    /// <summary>Starts making every clip in the background.</summary>
    public static Task WarmUp() => Sounds.WarmUp();

    /// <summary>Gives the clip holder the game's shared clips.</summary>
    public static void Fill(AudioClipSources sources)
    {
        var s = Sounds;
        sources.MainMenuBG = s.MainMenuBG;
        sources.MawpoleScream = s.MawpoleScream;
        sources.UIClick = s.UIClick;
        sources.StoryBG = s.StoryBG;
        sources.LoadingBG = s.LoadingBG;
        sources.GamePlayBG = s.GamePlayBG;
        sources.CarArriving = s.CarArriving;
        sources.PlayerBegging = s.PlayerBegging;
        sources.PlayerDeath = s.PlayerDeath;
        sources.MapOpen = s.MapOpen;
    }

    /// <summary>Writes every clip as a 32-bit float WAV file named after it into <paramref name="directory"/>; returns the files written.</summary>
    public static IReadOnlyList<string> ExportAll(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        Directory.CreateDirectory(directory);
        Sounds.LoadAll();
        var written = new List<string>();
        foreach (var clip in Sounds.All)
        {
            var path = Path.Combine(directory, clip.name + ".wav");
            WavFile.Write(path, clip);
            written.Add(path);
        }

        Log.Info($"Wrote {written.Count} sounds to {Path.GetFullPath(directory)}");
        return written;
    }
}
