using Mawpole.Engine.Hosting;

namespace Mawpole.Engine.Tests.Platform;

/// <summary>
/// Runs frames of a headless engine while work finishes on other threads: between frames it
/// blocks (bounded) until a worker posts back, instead of sleeping.
/// </summary>
internal static class PlatformPump
{
    public static bool RunUntilDone(this HeadlessHost host, Func<bool> done, int maxWaits = 20)
    {
        for (var i = 0; i < maxWaits; i++)
        {
            host.RunFrame();
            if (done())
            {
                return true;
            }

            host.Engine.Dispatcher.WaitForPost(TimeSpan.FromSeconds(5));
        }

        host.RunFrame();
        return done();
    }
}
