/*
 * Checks that the banner ad never covers a button the player could click, at three screen shapes.
 * One run is led through the controls panel, play with the rifle, the pause panel and the
 * settings, and at each stop the rectangles of the clickable buttons are compared with that of the
 * banner card.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

public class BannerRoomTests
{
    /// <summary>
    /// Climbs to the topmost parent, whose name tells an ad's objects from the game's own.
    /// </summary>
    private static SceneObject Root(SceneObject o) => o.Parent is { } p ? Root(p) : o;

    /// <summary>The banner card's rectangle on screen; it is up once play has begun.</summary>
    private static UiRect Banner()
    {
        // Single throws when no active card is found or more than one, so this may only be asked
        // while the banner is up.
        var card = SceneObject.FindObjectsOfType<Image>()
            .Single(i => i.Name == "Card" && i.SceneObject.ActiveInHierarchy && Root(i.SceneObject).Name.StartsWith("HouseAd", StringComparison.Ordinal));
        return card.rectTransform.screenRect;
    }

    /// <summary>The game's own buttons that can be clicked now, with the canvas they are drawn on switched on.</summary>
    private static IEnumerable<Button> Clickable() =>
        SceneObject.FindObjectsOfType<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy && b.interactable && !Root(b.SceneObject).Name.StartsWith("HouseAd", StringComparison.Ordinal)
                        && Root(b.SceneObject).GetComponent<Canvas>() is { Enabled: true });

    private static void AssertClear(string where)
    {
        var banner = Banner();
        // Only an overlap with both width and height counts; a button that merely touches the
        // banner's edge is clear of it.
        var covered = Clickable().Where(b => b.rectTransform.screenRect.Intersect(banner) is { Width: > 0f, Height: > 0f }).Select(b => b.Name).ToList();
        Assert.True(covered.Count == 0, $"{where}: the banner covers {string.Join(", ", covered)}");
    }

    /// <summary>
    /// The sizes have the ratios 16:9, 4:3 and 16:10.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    public void No_button_of_play_or_its_panels_lies_under_the_banner(int width, int height)
    {
        var host = GameplayKit.StartPlaying(showControls: true);
        Screen.width = width;
        Screen.height = height;
        // Full-screen ads must close by themselves, or one shown on pausing would stay over the
        // panels checked later.
        HouseAds.AutoDismiss = true;
        Assert.True(host.RunUntil(() => AdSystem.Current.Cards.Any(c => c.Kind == AdCardKind.Banner && c.Visible), 5f));

        // The controls panel comes up about 8 s after play begins, hence the wait of up to 10 s.
        Assert.True(host.RunUntil(() => GameplayKit.Ui.ControlsPanel.ActiveSelf, 10f));
        host.RunFrame();
        AssertClear("the controls panel");
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrames(2);
        Assert.False(GameplayKit.Ui.ControlsPanel.ActiveSelf);

        // The rifle in hand shows its own on-screen buttons.
        host.Input.TapKey(KeyCode.Q);
        host.RunSeconds(1.5f);
        AssertClear("play with the rifle");

        host.Input.TapKey(KeyCode.Escape);
        host.RunFrames(2);
        AssertClear("the pause panel");
        Assert.True(MenuTestKit.ButtonNamed("SETTINGS").Click());
        host.RunFrames(2);
        AssertClear("the settings");
    }
}
