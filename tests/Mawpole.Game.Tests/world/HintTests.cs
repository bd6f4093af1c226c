using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.scenes;
using Mawpole.Game.services;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

public class HintTests
{
    /// <summary>The real scene with no ad ever ready, so a press only leaves its reward with the ad service, as the networks' own reward does.</summary>
    private static ChainKit Start()
    {
        var kit = ChainKit.Start(() =>
        {
            HouseAds.Units.Mode = AdLoadMode.NoFill;
            HouseAds.Orvia.Mode = AdLoadMode.NoFill;
        });
        Assert.True(kit.Hints.hintButton.Click());
        kit.Host.RunFrame();
        Assert.Equal(1f, Time.timeScale); // no ad came up to pause the game

        // The story's stages lead the list; the player has passed them by the time the escape begins.
        for (var i = 0; i < Story; i++)
        {
            Pass(kit, i);
        }

        return kit;
    }

    /// <summary>
    /// What passing a stage leaves behind, as the story and the chain leave it (the creature's mark
    /// taken down, the body seen, the key, the chest's lock and the oars gone), and its one skip call.
    /// </summary>
    private static void Pass(ChainKit kit, int stage)
    {
        switch (stage)
        {
            case 0:
                SceneObject.Destroy(ChainKit.Object("CreatureHint"));
                break;
            case 1:
                SceneObject.FindObjectOfType<UnexpectedKillings>()!.playerCameClose = true;
                break;
            case KeyHint:
                SceneObject.Destroy(ChainKit.Object("Key"));
                break;
            case ChestHint:
                SceneObject.Destroy(SceneObject.FindObjectOfType<ChestUnlock>()!);
                break;
            case OarsHint:
                SceneObject.Destroy(SceneObject.FindObjectOfType<PickupOars>()!.SceneObject);
                break;
        }

        kit.Hints.SkipHintIfNotUsed();
        kit.Host.RunFrame();
    }

    /// <summary>Hints of the story ahead of the escape's own: the key's hint follows them.</summary>
    private const int Story = StoryBuilder.HintStages;

    private const int KeyHint = Story;
    private const int ChestHint = Story + 1;
    private const int OarsHint = Story + 2;

    /// <summary>What a network does when the ad has been watched to its end.</summary>
    private static void Reward() => MonetizationManager.Instance!.RewardedVideoComplete();

    private static Image Marker(ChainKit kit) => kit.Hints.hintIndicator;

    private static GameObjectState State(ChainKit kit) =>
        new(Marker(kit).SceneObject.ActiveSelf, kit.Hints.hintButton.SceneObject.ActiveSelf, kit.Hints.isActive);

    private readonly record struct GameObjectState(bool Marker, bool Button, bool Following);

    /// <summary>The hint binding presses the on-screen HINT button for a player whose cursor is held for looking, or who plays on a pad.</summary>
    [Theory]
    [InlineData(Engine.Input.KeyCode.H, true)]
    [InlineData(Engine.Input.KeyCode.JoystickLeftBumper, true)]
    [InlineData(Engine.Input.KeyCode.G, false)]
    public void The_hint_binding_asks_for_the_hint_as_the_button_does(Engine.Input.KeyCode key, bool asked)
    {
        var kit = ChainKit.Start(() =>
        {
            HouseAds.Units.Mode = AdLoadMode.NoFill;
            HouseAds.Orvia.Mode = AdLoadMode.NoFill;
        });
        kit.Host.Input.TapKey(key);
        kit.Host.RunFrames(2);
        Reward(); // what the network says once an ad has been watched: only a request made leaves a reward to give
        kit.Host.RunFrame();
        Assert.Equal(asked, kit.Hints.isActive);
        Assert.Equal(!asked, kit.Hints.hintButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_watched_ad_puts_the_marker_over_the_next_objective_until_the_player_is_there()
    {
        var kit = Start();
        var hints = kit.Hints;
        var key = ChainKit.Object("Key");
        kit.LookAt(key.Transform.Position, 12.6f, 1.2f);
        kit.Host.RunFrame();
        Assert.Equal(new GameObjectState(false, true, false), State(kit));

        // The press (made as the kit started) asked for a rewarded ad; nothing shows until the reward comes.
        kit.Host.RunFrames(3);
        Assert.Equal(new GameObjectState(false, true, false), State(kit));

        Reward();
        kit.Host.RunFrame();
        Assert.Equal(new GameObjectState(true, false, true), State(kit));
        Assert.Same(hints.hintHolders[KeyHint], hints.Following);
        var eye = kit.Eyes.Position;
        Assert.Equal($"{(int)Vector3.Distance(eye, key.Transform.Position)}m", hints.distText!.text);
        var expected = hints.playerCam.WorldToScreenPoint(key.Transform.Position + hints.hintHolders[KeyHint]!.offset);
        var at = Marker(kit).rectTransform.position;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), at) < 1f, $"marker at {at}, objective at {expected}");

        // Arriving within 3 m takes the marker away and brings the button back, fading in.
        var look = hints.hintButton.targetGraphic!;
        var alpha = look.alpha;
        kit.LookAt(key.Transform.Position, 2.5f, 1.2f);
        kit.Host.RunFrame();
        kit.Host.RunFrame();
        Assert.Equal(new GameObjectState(false, true, false), State(kit));
        Assert.True(look.alpha < 0.1f * alpha);
        kit.Host.RunSeconds(1.5f);
        Assert.InRange(look.alpha, 0.2f * alpha, 0.95f * alpha);
        kit.Host.RunSeconds(1.6f);
        Assert.Equal(alpha, look.alpha, 3);
        Assert.Equal(KeyHint, hints.currentHint);
    }

    [Fact]
    public void A_stage_passed_alone_is_never_hinted_and_the_next_one_is_offered()
    {
        var kit = Start();
        kit.Use("Key");
        kit.Use("Key");
        Assert.True(kit.Host.RunUntil(() => kit.Hints.skipCount == KeyHint, 10f)); // once "Ah, Fine!" has faded
        Assert.True(kit.Hints.hintHolders[KeyHint]!.isSkipped);

        kit.LookAt(ChainKit.Object("Chest").Transform.Position, 30.5f, 1.5f);
        Reward();
        kit.Host.RunFrame();
        Assert.Same(kit.Hints.hintHolders[ChestHint], kit.Hints.Following);
        Assert.Equal(ChestHint, kit.Hints.currentHint);
        Assert.Equal("30m", kit.Hints.distText!.text);
    }

    [Fact]
    public void A_marker_stays_when_its_stage_is_passed_elsewhere_and_goes_when_its_objective_is_taken()
    {
        var kit = Start();
        var key = ChainKit.Object("Key");
        kit.LookAt(key.Transform.Position, 20f, 1.2f);
        Reward();
        kit.Host.RunFrames(2);
        Assert.True(kit.Hints.isActive);

        // Counted as passed while already shown: the marker goes on until reached.
        kit.Hints.SkipHintIfNotUsed();
        kit.Host.RunSeconds(1f);
        Assert.Equal(new GameObjectState(true, false, true), State(kit));
        Assert.False(kit.Hints.hintHolders[KeyHint]!.isSkipped);

        SceneObject.Destroy(key);
        kit.Host.RunFrames(2);
        Assert.Equal(new GameObjectState(false, true, false), State(kit));
        Assert.Equal(HintsHolder.FarAway, kit.Hints.hintHolders[KeyHint]!.remainingDist);
    }

    [Fact]
    public void After_the_last_hint_is_reached_the_button_does_not_come_back()
    {
        var kit = Start();
        for (var i = Story; i < kit.Hints.hintHolders.Count - 1; i++)
        {
            Pass(kit, i);
        }

        var boat = ChainKit.Object("Boat");
        kit.LookAt(boat.Transform.Position, 25f, 1.5f);
        Reward();
        kit.Host.RunFrame();
        Assert.Same(kit.Hints.hintHolders[^1], kit.Hints.Following);
        kit.LookAt(boat.Transform.Position, 2f, 1f);
        kit.Host.RunSeconds(4f);
        Assert.Equal(new GameObjectState(false, false, false), State(kit));
    }

    [Fact]
    public void A_reached_marker_whose_stage_is_not_done_is_offered_again_rather_than_the_next()
    {
        var kit = Start();
        var hints = kit.Hints;

        // The key's marker reached, but the key refused once and left on the table.
        Reward();
        kit.Host.RunFrame();
        Assert.Same(hints.hintHolders[KeyHint], hints.Following);
        kit.Use("Key");
        Assert.Equal(PickupKey.RefusalLine, ChainKit.Subtitle);
        kit.Host.RunFrames(2);
        Assert.False(hints.isActive);

        // The next hint still points at the key, not at the chest.
        Assert.True(hints.hintButton.Click());
        Reward();
        kit.Host.RunFrame();
        Assert.Same(hints.hintHolders[KeyHint], hints.Following);

        // Taken: now the chest. Walking up to it in the shed uses up its marker, not its stage.
        kit.Use("Key");
        Assert.True(kit.Host.RunUntil(() => hints.skipCount == KeyHint, 10f));
        Assert.False(hints.isActive);
        Reward();
        kit.Host.RunFrame();
        Assert.Same(hints.hintHolders[ChestHint], hints.Following);
        kit.LookAt(ChainKit.Object("Chest").Transform.Position, 2.5f, 1.2f);
        kit.Host.RunFrames(2);
        Assert.False(hints.isActive);
        Reward();
        kit.Host.RunFrame();
        Assert.Same(hints.hintHolders[ChestHint], hints.Following);
        Assert.Equal(EscapeChainBuilder.ChestObjective, hints.CurrentObjective);
    }

    [Fact]
    public void Rewards_follow_the_stages_passed_and_with_none_left_leave_a_marker_that_is_up_where_it_is()
    {
        var kit = Start();
        var hints = kit.Hints;
        var count = hints.hintHolders.Count;

        // A stored reward paid again later offers the hint of the stage the player is at, without a press.
        kit.LookAt(ChainKit.Object("Boat").Transform.Position, 40.5f, 1.5f);
        Reward();
        Reward();
        kit.Host.RunFrame();
        Assert.Same(hints.hintHolders[Story], hints.Following);
        for (var i = Story + 1; i < count; i++)
        {
            Pass(kit, i - 1);
            Reward();
            kit.Host.RunFrame();
            Assert.Same(hints.hintHolders[i], hints.Following);
        }

        // None left: the marker of the last one keeps following, the button stays hidden.
        Pass(kit, count - 1);
        Reward();
        Reward();
        kit.Host.RunFrames(3);
        Assert.Equal(new GameObjectState(true, false, true), State(kit));
        Assert.Same(hints.hintHolders[^1], hints.Following);
        Assert.Equal(count, hints.currentHint);
        Assert.Equal("40m", hints.distText!.text);

        // And with every stage passed before any hint, a reward shows nothing at all.
        var fresh = Start();
        for (var i = Story; i < count; i++)
        {
            Pass(fresh, i);
        }

        Reward();
        fresh.Host.RunFrames(3);
        Assert.Equal(new GameObjectState(false, false, false), State(fresh));
        Assert.Null(fresh.Hints.Following);
    }
}
