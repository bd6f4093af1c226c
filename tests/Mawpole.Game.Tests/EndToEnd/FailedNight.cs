using Mawpole.Engine.Hosting;
using Mawpole.Game.core;
using Xunit.Abstractions;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// Keeps a long test's input frame by frame; when the test fails, the night goes into a file that
/// the desktop game plays again with --replay, and the test's output says where.
/// </summary>
internal sealed class FailedNight : IDisposable
{
    private readonly HeadlessHost m_Host;
    private readonly NightOutcome m_Outcome = new();

    /// <summary>Starts keeping the input of <paramref name="host"/>, which has not run its first frame yet.</summary>
    public FailedNight(HeadlessHost host, int seed, string scene)
    {
        m_Host = host;
        host.Recording = NightOutcome.StartRecording(seed, scene, Engine.Services.Ads.HouseAds.AutoDismiss ?? true);
    }

    public static string Folder => Path.Combine(Path.GetTempPath(), "mawpole-failed-nights");

    /// <summary>Plays the night; if it throws, writes the input kept so far as <paramref name="name"/>.rec and throws on.</summary>
    public void Play(string name, ITestOutputHelper output, Action night)
    {
        try
        {
            night();
        }
        catch
        {
            var path = Path.Combine(Folder, name + ".rec");
            m_Host.Recording!.Outcome.AddRange(m_Outcome.Describe());
            m_Host.Recording.Save(path);
            output.WriteLine($"The failed night's input is in {path}; play it again with: dotnet run -c Release --project src/Mawpole -- --replay \"{path}\"");
            throw;
        }
    }

    public void Dispose() => m_Outcome.Dispose();
}
