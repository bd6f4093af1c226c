using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;

namespace Mawpole.Engine.Tests;

/// <summary>A fresh headless engine with an empty running scene, quiet log and in-memory preferences.</summary>
internal static class TestWorld
{
    public static HeadlessHost Start(int seed = 1, float frameTime = 1f / 60f)
    {
        Log.WriteToConsole = false;
        Log.Clear();
        Mawpole.Engine.Platform.Preferences.UseMemory();
        var host = new HeadlessHost(seed, frameTime);
        host.Start("Test", new SceneBuilder("Test", _ => { }));
        return host;
    }
}
