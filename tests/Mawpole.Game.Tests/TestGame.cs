using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests;

/// <summary>Starts the real game headlessly in a named scene, with a quiet log and in-memory preferences.</summary>
internal static class TestGame
{
    public static HeadlessHost Start(string scene, int seed = 1)
    {
        Log.WriteToConsole = false;
        Log.Clear();
        Engine.Platform.Preferences.UseMemory();
        Engine.Platform.Ads.HouseAds.Reset();
        var host = new HeadlessHost(seed);
        host.Start(scene, [.. GameScenes.All]);
        return host;
    }

    /// <summary>An empty running scene with the game's scenes registered, for component fixtures.</summary>
    public static HeadlessHost Empty(int seed = 1)
    {
        Log.WriteToConsole = false;
        Log.Clear();
        Engine.Platform.Preferences.UseMemory();
        var host = new HeadlessHost(seed);
        host.Start("Fixture", [.. GameScenes.All, new SceneBuilder("Fixture", _ => { })]);
        return host;
    }
}
