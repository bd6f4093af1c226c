/*
 * Supplies the fixed texts for the desktop's house ads. MonetizationManager hands the list to
 * HouseAds.Copy when it wakes, and nothing here picks or shows an ad.
 */
using Mawpole.Engine.Services.Ads;

namespace Mawpole.Game.services;

/// <summary>What the desktop's house ads say: the game's own features, in its own voice.</summary>
public static class HouseAdCopy
{
    /// <summary>
    /// Built once by the static initialiser, so each read returns the same list; an entry passes
    /// three texts to AdCopy, and their order matters because they are matched by position.
    /// </summary>
    public static IReadOnlyList<AdCopy> Lines { get; } =
    [
        new("Five bullets. One very tall problem.", "The rifle will not kill it. It will buy you a minute to run.", "Aim true"),
        new("Lost in the dark?", "Watch a short ad and a marker shows you the way to the next clue.", "Get a hint"),
        new("The boat is waiting at the jetty.", "Find the key, open the chest, take the axe. The oars are behind a door.", "Start the night"),
        new("Keep the flashlight on.", "Out here it is the brightest thing for miles, and something has noticed.", "Stay close"),
        new("Headphones on.", "Hear the long strides before it sees you. Then do not look back.", "Listen"),
        new("Something is walking the woods.", "It patrols, it watches, it runs. Get to the water before it gets to you.", "Play Mawpole"),
    ];
}
