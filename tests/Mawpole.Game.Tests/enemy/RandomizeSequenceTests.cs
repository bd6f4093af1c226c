/*
 * Checks the draw-and-swap helper on arrays and lists. It works on the caller's own collection:
 * the value given back moves into slot 0, and slot 0 is left out of the next draw, so order
 * carries over from call to call. The other tests cover three elements, one element, and empty or
 * null input, counting logged messages as well as results.
 */
using Mawpole.Engine.Core;
using Mawpole.Game.enemy;

namespace Mawpole.Game.Tests.enemy;

public class RandomizeSequenceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pick_comes_from_beyond_the_first_slot_and_is_swapped_into_it(bool asList)
    {
        TestGame.Empty();
        string[] items = ["A", "B", "C", "D"];
        var list = items.ToList();
        string? last = null;
        for (var n = 0; n < 200; n++)
        {
            // The call reorders the collection in place, so a copy is needed to compare against.
            var before = asList ? [.. list] : (string[])items.Clone();
            var ok = asList ? RandomizeSequence.GetRandomizedValue(out var got, list) : RandomizeSequence.GetRandomizedValue(out got, items);
            var after = asList ? [.. list] : items;

            Assert.True(ok);
            Assert.NotEqual(before[0], got); // the element picked last is never picked again at once
            Assert.NotEqual(last, got);
            Assert.Equal(got, after[0]);
            var i = Array.IndexOf(before, got);
            Assert.Equal(before[0], after[i]); // the two swapped, the rest stay
            // Picking C from A, B, C, D must give C, B, A, D; without slots 0 and 2, both sides
            // read B, D.
            Assert.Equal(before.Where((_, k) => k != 0 && k != i), after.Where((_, k) => k != 0 && k != i));
            last = got;
        }

        Assert.Equal(0, Log.Count(LogLevel.Error) + Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Over_three_a_pick_of_the_second_leaves_it_first_and_the_next_pick_is_one_of_the_others()
    {
        TestGame.Empty();
        // Draws are random, so fresh arrays are tried until B comes first.
        for (var tries = 0; tries < 100; tries++)
        {
            string[] abc = ["A", "B", "C"];
            RandomizeSequence.GetRandomizedValue(out var first, abc);
            if (first != "B")
            {
                continue;
            }

            Assert.Equal(["B", "A", "C"], abc);
            RandomizeSequence.GetRandomizedValue(out var next, abc);
            Assert.Contains(next, new[] { "A", "C" });
            return;
        }

        Assert.Fail("B was never drawn");
    }

    [Fact]
    public void A_single_element_is_given_with_the_error()
    {
        TestGame.Empty();
        Assert.True(RandomizeSequence.GetRandomizedValue(out var got, new[] { 7 }));
        Assert.Equal(7, got);
        Assert.True(RandomizeSequence.GetRandomizedValue(out got, new List<int> { 8 }));
        Assert.Equal(8, got);
        // One error for each of the two calls, though both still return true.
        Assert.Equal(2, Log.CountOf(RandomizeSequence.TooFewError));
    }

    [Fact]
    public void An_empty_or_missing_collection_gives_nothing_and_warns_instead_of_failing()
    {
        TestGame.Empty();
        Assert.False(RandomizeSequence.GetRandomizedValue(out var a, Array.Empty<string>()));
        Assert.Null(a);
        Assert.False(RandomizeSequence.GetRandomizedValue(out var b, new List<int>()));
        Assert.Equal(0, b);
        // A bare null has no element type to infer, so the cast selects the array form.
        Assert.False(RandomizeSequence.GetRandomizedValue(out var c, (string[]?)null));
        Assert.Null(c);
        Assert.Equal(3, Log.CountOf(RandomizeSequence.EmptyWarning));
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
