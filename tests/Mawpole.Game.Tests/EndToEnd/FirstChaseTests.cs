using Xunit.Abstractions;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// The first chase, after the caravan blast, as new players meet it on ten different nights: one
/// who turns to the scream and shoots, one who runs, and one who only stares at the fire.
/// </summary>
public sealed class FirstChaseTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Theory]
    [InlineData(Newcomer.Policy.Shoot)]
    [InlineData(Newcomer.Policy.RunAway)]
    public void A_new_player_who_turns_to_the_scream_and_shoots_or_runs_lives_through_the_first_chase_on_most_nights(Newcomer.Policy policy)
    {
        var survived = 0;
        foreach (var (seed, o) in Nights(policy))
        {
            output.WriteLine($"seed {seed}: {(o.Survived ? "survived" : "caught")} ({o.How}); it came out {o.ArrivalGap:0} m off; it struck {o.StruckAfter:0.0} s after its scream");
            survived += o.Survived ? 1 : 0;
        }

        output.WriteLine($"newcomer: survived {survived} of {Seeds.Length}");
        Assert.True(survived >= 8, $"{policy}: survived {survived} of {Seeds.Length}");
    }

    [Fact]
    public void A_new_player_who_stands_looking_at_the_fire_is_still_caught()
    {
        var survived = 0;
        foreach (var (seed, o) in Nights(Newcomer.Policy.StandStill))
        {
            output.WriteLine($"seed {seed}: {(o.Survived ? "survived" : "caught")} ({o.How}); it came out {o.ArrivalGap:0} m off; it struck {o.StruckAfter:0.0} s after its scream");
            Assert.InRange(o.StruckAfter, 3f, 12f); // time to see it come, and it does come
            survived += o.Survived ? 1 : 0;
        }

        output.WriteLine($"newcomer: survived {survived} of {Seeds.Length}");
        Assert.Equal(0, survived);
    }

    /// <summary>
    /// The ten nights, each on an engine of its own, a few at a time side by side; in the order of
    /// their seeds.
    /// </summary>
    private static List<(int Seed, Newcomer.Outcome Outcome)> Nights(Newcomer.Policy policy) =>
        [.. Seeds.AsParallel().AsOrdered().WithDegreeOfParallelism(4).Select(seed => (seed, Newcomer.Play(seed, policy)))];
}
