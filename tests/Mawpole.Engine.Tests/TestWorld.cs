using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;

namespace Mawpole.Engine.Tests;

/// <summary>A headless engine of its own (a clean world) with an empty running scene, a quiet log and in-memory preferences.</summary>
internal static class TestWorld
{
    public static HeadlessHost Start(int seed = 1, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(seed, frameTime);
        Log.WriteToConsole = false;
        host.Start("Test", new SceneBuilder("Test", _ => { }));
        return host;
    }
}
