using Mawpole.Engine.Core;

namespace Mawpole.Game.enemy;

/// <summary>
/// Random picks that never give the same element twice in a row: the pick is drawn from every
/// slot but the first and then swapped into the first slot, where the next draw cannot reach it.
/// The collection is reordered in place, so its owner keeps the memory of the last pick.
/// </summary>
public static class RandomizeSequence
{
    public const string TooFewError = "At least 2 elements are needed to get randomize value!";

    public const string EmptyWarning = "There is nothing to get randomize value from!";

    /// <summary>A random element of <paramref name="objArray"/> other than the one picked last; false (and the default) when it is empty.</summary>
    public static bool GetRandomizedValue<T>(out T? GetValue, T[]? objArray) => Pick(out GetValue, objArray);

    /// <summary>The same pick over a list.</summary>
    public static bool GetRandomizedValue<T>(out T? GetValue, List<T>? objList) => Pick(out GetValue, objList);

    private static bool Pick<T>(out T? value, IList<T>? items)
    {
        var n = items?.Count ?? 0;
        if (n == 0)
        {
            value = default;
            Log.Warning(EmptyWarning);
            return false;
        }

        if (n == 1)
        {
            Log.Error(TooFewError);
            value = items![0];
            return true;
        }

        var i = Rand.Range(1, n);
        value = items![i];
        (items[i], items[0]) = (items[0], items[i]);
        return true;
    }
}
