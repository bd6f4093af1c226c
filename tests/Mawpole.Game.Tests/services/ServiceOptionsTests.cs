/*
 * Tests ServiceOptions.Apply, which takes a remote configuration source and an ads text and writes
 * the result to static state. The tests read the outcome back from HouseAds and
 * RemoteConfigOptions.Current. Because that state outlives a test, Dispose puts it back after each
 * case.
 */
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.Platform.RemoteConfig;
using Mawpole.Game.services;

namespace Mawpole.Game.Tests.services;

public sealed class ServiceOptionsTests : IDisposable
{
    public void Dispose()
    {
        HouseAds.Reset();
        RemoteConfigOptions.Current = new RemoteConfigOptions();
    }

    /// <summary>
    /// A bare mode sets both networks and a named entry sets one, joined by "=" or ":" in any
    /// letter case: "slow,Admob=normal" leaves Orvia slow and the units normal.
    /// </summary>
    [Theory]
    [InlineData(null, AdLoadMode.Normal, AdLoadMode.Normal)]
    [InlineData("fail", AdLoadMode.Fail, AdLoadMode.Fail)]
    [InlineData("No-Fill", AdLoadMode.NoFill, AdLoadMode.NoFill)]
    [InlineData("Orvia=slow", AdLoadMode.Normal, AdLoadMode.Slow)]
    [InlineData("admob:nofill, Orvia=fail", AdLoadMode.NoFill, AdLoadMode.Fail)]
    [InlineData("slow,Admob=normal", AdLoadMode.Normal, AdLoadMode.Slow)]
    public void Ads_modes_are_read_for_both_networks_or_each(string? text, AdLoadMode units, AdLoadMode orvia)
    {
        Assert.True(ServiceOptions.Apply(null, text, out var error), error);

        Assert.Equal((units, orvia), (HouseAds.Units.Mode, HouseAds.Orvia.Mode));
    }

    [Theory]
    [InlineData("sometimes", "\"sometimes\" is not a mode")]
    [InlineData("Elsewhere=fail", "\"Elsewhere\" is not a network")]
    public void An_unreadable_ads_text_is_refused_and_changes_nothing(string text, string why)
    {
        // Starts from a mode other than Normal, so a reset during the refused call would show.
        HouseAds.Orvia.Mode = AdLoadMode.Slow;

        // The source is given along with the bad text to prove that neither half is applied.
        Assert.False(ServiceOptions.Apply("http://127.0.0.1:1/x.json", text, out var error));

        Assert.Contains(why, error);
        Assert.Equal(AdLoadMode.Slow, HouseAds.Orvia.Mode);
        Assert.Equal(RemoteConfigSourceKind.None, RemoteConfigOptions.Current.Source.Kind);
    }

    [Fact]
    public void The_command_line_source_wins_over_the_environment()
    {
        // The variable belongs to the whole process, so the finally block restores it even when an
        // assertion fails.
        var before = Environment.GetEnvironmentVariable(RemoteConfigOptions.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(RemoteConfigOptions.EnvironmentVariable, "https://config.example/remote.json");
            Assert.True(ServiceOptions.Apply(null, null, out _));
            Assert.Equal("https://config.example/remote.json", RemoteConfigOptions.Current.Source.Location);

            // The variable is still set here, so only precedence can yield the file's full path.
            Assert.True(ServiceOptions.Apply("remote.json", null, out _));
            Assert.Equal(Path.GetFullPath("remote.json"), RemoteConfigOptions.Current.Source.Location);
        }
        finally
        {
            Environment.SetEnvironmentVariable(RemoteConfigOptions.EnvironmentVariable, before);
        }
    }
}
