using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.UI;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.ui;

public class ObjectiveLineTests
{
    private static ChainKit Start() => ChainKit.Start(() =>
    {
        // No ad comes between the keys and the panels.
        HouseAds.Units.Mode = AdLoadMode.NoFill;
        HouseAds.Orvia.Mode = AdLoadMode.NoFill;
    });

    /// <summary>Opens the pause panel with Esc, reads its objective line and closes it with Esc.</summary>
    private static string OnThePausePanel(ChainKit kit) => Read(kit, KeyCode.Escape, UIManager.Instance!.PausePanel);

    /// <summary>The same on the map, opened and closed with M.</summary>
    private static string OnTheMap(ChainKit kit) => Read(kit, KeyCode.M, UIManager.Instance!.MapPanel);

    private static string Read(ChainKit kit, KeyCode key, SceneObject panel)
    {
        kit.Host.Input.TapKey(key);
        kit.Host.RunFrame();
        Assert.True(panel.ActiveSelf);
        var line = panel.GetComponentsInChildren<ObjectiveLine>().Single().GetComponent<Text>()!.text;
        kit.Host.RunFrame();
        kit.Host.Input.TapKey(key);
        kit.Host.RunFrame();
        Assert.False(panel.ActiveSelf);
        kit.Host.RunFrame();
        return line;
    }

    private static string Line(string objective) => ObjectiveLine.Prefix + objective;

    [Fact]
    public void The_pause_panel_and_the_map_name_the_stage_the_player_is_really_at_and_the_hud_shows_what_is_carried()
    {
        var kit = Start();
        var items = SceneObject.FindObjectOfType<HeldItems>()!;
        (bool Key, bool Axe, bool Oars) Carried() => (items.keyIcon!.SceneObject.ActiveSelf, items.axeIcon!.SceneObject.ActiveSelf, items.oarsIcon!.SceneObject.ActiveSelf);
        Assert.Equal((false, false, false), Carried());
        Assert.Equal(Line(StoryBuilder.CreatureObjective), OnThePausePanel(kit));
        Assert.Equal(Line(StoryBuilder.CreatureObjective), OnTheMap(kit));

        // The story behind the player as it leaves itself: the creature's mark gone, the body seen.
        SceneObject.Destroy(ChainKit.Object("CreatureHint"));
        kit.Host.RunFrame();
        Assert.Equal(Line(StoryBuilder.BodyObjective), OnThePausePanel(kit));
        SceneObject.FindObjectOfType<UnexpectedKillings>()!.playerCameClose = true;
        Assert.Equal(Line(EscapeChainBuilder.KeyObjective), OnThePausePanel(kit));

        // Left on the table once, the key is still the goal; the chest tried without it changes nothing.
        kit.Use("Key");
        kit.Use("Chest");
        Assert.Equal(ChestUnlock.RefusedKeyLine, ChainKit.Subtitle);
        Assert.Equal(Line(EscapeChainBuilder.KeyObjective), OnThePausePanel(kit));
        kit.Use("Key");
        kit.Host.RunFrame();
        Assert.Equal(Line(EscapeChainBuilder.ChestObjective), OnTheMap(kit));
        Assert.Equal((true, false, false), Carried());

        kit.Use("Chest");
        kit.Host.RunSeconds(2f);
        Assert.Equal(Line(EscapeChainBuilder.AxeObjective), OnThePausePanel(kit));
        kit.Use("Axe", 1.5f, 1.35f);
        kit.Host.RunFrame();
        Assert.Equal(Line(EscapeChainBuilder.DoorObjective), OnThePausePanel(kit));
        Assert.Equal((false, true, false), Carried()); // the key stayed in the chest's lock

        // The blows take a moment; the goal moves on when the door has given way.
        kit.Use("CabinDoor");
        Assert.Equal(Line(EscapeChainBuilder.DoorObjective), OnThePausePanel(kit));
        kit.Host.RunSeconds(1.5f);
        Assert.Equal(Line(EscapeChainBuilder.OarsObjective), OnTheMap(kit));
        Assert.Equal((false, false, false), Carried());
        kit.Use("Oars", 1f);
        kit.Host.RunFrame();
        Assert.Equal(Line(EscapeChainBuilder.BoatObjective), OnThePausePanel(kit));
        Assert.Equal((false, false, true), Carried());
    }
}
