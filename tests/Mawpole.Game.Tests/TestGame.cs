using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Game.audio;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests;

/// <summary>Starts the real game headlessly in a named scene, with a quiet log and in-memory preferences.</summary>
internal static class TestGame
{
    /// <summary>Starts the game; <paramref name="beforeFirstFrame"/> sees the host before anything runs (to keep its input, say).</summary>
    public static HeadlessHost Start(string scene, int seed = 1, Action<HeadlessHost>? beforeFirstFrame = null)
    {
        Fresh();
        var host = new HeadlessHost(seed);
        beforeFirstFrame?.Invoke(host);
        host.Start(scene, [.. GameScenes.All]);
        return host;
    }

    /// <summary>An empty running scene with the game's scenes registered, for component fixtures.</summary>
    public static HeadlessHost Empty(int seed = 1)
    {
        Fresh();
        var host = new HeadlessHost(seed);
        host.Start("Fixture", [.. GameScenes.All, new SceneBuilder("Fixture", _ => { })]);
        return host;
    }

    /// <summary>
    /// What outlives a test in statics goes back to its first value: the log, the stored
    /// preferences, the opened links, the house ads, the options in memory (the difficulty among
    /// them), the music and effects switches (a music source stays silent while the music is off,
    /// which an earlier test may have left so), and whether the desktop found a sound device.
    /// Every kit that starts the game calls it first.
    /// </summary>
    public static void Fresh()
    {
        Log.WriteToConsole = false;
        Log.Clear();
        Engine.Platform.Preferences.UseMemory();
        Engine.Services.UrlOpener.ClearRecord();
        Engine.Services.Ads.HouseAds.Reset();
        Game.ui.GameSettings.ResetToDefaults();
        AudioManager.IsMusicOn = true;
        AudioManager.IsSfxOn = true;
        Mawpole.Game.ui.GameSettings.NoSoundDevice = false;
    }
}
