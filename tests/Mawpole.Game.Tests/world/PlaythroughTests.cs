using Mawpole.Engine.Core;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

public class PlaythroughTests
{
    /// <summary>
    /// From the car to the boat on foot: the road and the trails, the key (left once, then taken),
    /// the chest, the axe, the door, the oars through the broken doorway, and the boat. Nothing is
    /// moved by hand; the bot only walks, looks and presses F.
    /// </summary>
    [ForestFact]
    public void A_player_walks_from_the_car_through_the_whole_chain_and_escapes_by_boat()
    {
        // The story is put away: its killing holds the way to the shed shut until the caravan's
        // blast and then lets the monster loose on the player; it has its own walks (StoryRunTests,
        // and the whole night from the menu in EndToEnd).
        var host = GameplayKit.Start(_ => SceneObject.Find("Story")?.SetActive(false));
        var bot = new PlaythroughBot(host);
        var ui = UIManager.Instance!;

        bot.Do("wait for the intro", () => bot.WaitFor("control after the intro", () => ui.canOpenMenu, 40f));
        EscapeRoute.CarryOnPastTheControls(bot, b => Assert.True(b.Click()));
        EscapeRoute.WalkToTheCamp(bot);
        EscapeRoute.TakeTheKey(bot);
        EscapeRoute.OpenTheChestAndTakeTheAxe(bot);
        EscapeRoute.BreakTheDoor(bot);
        EscapeRoute.FetchTheOars(bot);
        Assert.Equal(2, HintManager.Instance!.skipCount); // the key, the chest and the oars passed their stages
        EscapeRoute.WalkToTheBoat(bot);
        EscapeRoute.RowAway(bot);
    }
}
