using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Maths;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.UI;
using Mawpole.Game.content;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;
using Mawpole.Game.world;
using Xunit.Abstractions;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// Dying and trying again: the night is built again as it stood at its last turn, not from the
/// menu and the car, and the player is back in control within seconds of the blow.
/// </summary>
public sealed class RetryTests(ITestOutputHelper output)
{
    /// <summary>The longest a player waits from the blow to playing again, in game seconds.</summary>
    public const float RetryBudget = 15f;

    private static UIManager Ui => UIManager.Instance!;

    /// <summary>The night as it stands now is the checkpoint's: the same story and items, the player where and as they stood. Returns the night now.</summary>
    private static Checkpoint AssertBackAt(Checkpoint saved)
    {
        var now = Checkpoint.Take(saved.Turn);
        Assert.Equal(saved with { PlayerPosition = default, PlayerYaw = 0f }, now with { PlayerPosition = default, PlayerYaw = 0f });
        Assert.InRange(Vector2.Distance(PlaythroughBot.Flat(saved.PlayerPosition), PlaythroughBot.Flat(now.PlayerPosition)), 0f, 0.3f);
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(saved.PlayerYaw, now.PlayerYaw)), 0f, 1f);
        return now;
    }

    /// <summary>
    /// To the body (a checkpoint), through the blast (another), then a shot wasted into the trees
    /// while the monster comes, and the blow; TRY AGAIN puts back the night of the blast: the
    /// player where they stood, the five bullets, the key still on its table, the story's events
    /// as they were, and the thing out walking its patrol far off instead of at the player's throat.
    /// </summary>
    [Fact]
    public void Try_again_after_the_blow_restores_the_last_checkpoint_and_gives_control_back_within_fifteen_seconds()
    {
        var (bot, k, atBlast, blow) = DieAfterTheBlast();
        var host = bot.Host;
        var screen = Time.unscaledTime;
        Assert.Equal(atBlast.Bullets - 1, Checkpoint.Take("now").Bullets);
        Assert.Same(atBlast, GameManager.Instance!.lastCheckpoint);

        var wall = System.Diagnostics.Stopwatch.StartNew();
        bot.Do("try again", () =>
        {
            host.RunSeconds(1.5f);
            var tryAgain = Ui.tryAgainButton!;
            Assert.Equal(UIManager.TryAgainLabel, tryAgain.GetComponentInChildren<Text>()!.text);
            NightFromTheMenu.Click(host, tryAgain);
            bot.WaitFor("control again", () => UIManager.Instance is { canOpenMenu: true } && GamePlayHandler.Instance!.firstPerson.CanControl, RetryBudget);
        });
        var back = Time.unscaledTime - blow;
        output.WriteLine($"retry: {back:0.0} s of game time from the blow to control again, {screen - blow:0.0} s of them the death camera before the screen ({wall.Elapsed.TotalSeconds:0.0} s on this machine's clock from the screen, the night's rebuild included, headless)");
        Assert.InRange(back, 0f, RetryBudget);
        Assert.Equal(SceneNames.GamePlay, SceneManager.Active.Name);
        Assert.False(Ui.GameOverPanel.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);

        host.RunSeconds(1f);
        var now = AssertBackAt(atBlast);
        Assert.NotNull(SceneObject.FindObjectOfType<PickupKey>());

        // Out on its patrol, not on the player: it walks, far off, and nothing strikes.
        var monster = EnemyManager.Instance!.mawpole;
        Assert.True(monster.SceneObject.ActiveInHierarchy);
        Assert.Equal(Enemy.Walking, monster.currentState);
        Assert.True(Vector3.Distance(monster.Transform.Position, now.PlayerPosition) > 60f);
        Assert.False(k.BlockPath.ActiveInHierarchy);
        Assert.Equal(Checkpoint.AtTheBlast, GameManager.Instance!.lastCheckpoint?.Turn);
    }

    /// <summary>
    /// Further on, by the real chain: the key, the blast, the monster driven off with the rifle,
    /// the chest opened and the axe taken (and the door broken). Then on down the next trail with
    /// the rifle put away, a shot spent first, until the thing that comes there strikes. TRY AGAIN
    /// puts back that turn: the player where they stood, the things held and done, the bullets
    /// then, the story's events and the spent spawns, the monster out on its patrol, far off.
    /// </summary>
    [Theory]
    [InlineData(Checkpoint.AtTheChest)]
    [InlineData(Checkpoint.AtTheDoor)]
    public void After_a_death_further_on_try_again_puts_the_night_back_as_it_stood_at_the_chest_or_the_door(string turn)
    {
        var host = StartNight(1, nightsBefore: 0);
        var bot = new PlaythroughBot(host);
        var guard = new RifleGuard(bot);
        bot.Guard = () => NightFromTheMenu.CloseAd(bot) || guard.Check();
        var k = SceneObject.FindObjectOfType<UnexpectedKillings>()!;
        EscapeRoute.WalkToTheCamp(bot);
        WalkUpToTheBody(bot, k);
        EscapeRoute.TakeTheKey(bot);
        bot.Do("wait for the blast", () => bot.WaitFor("the way out of the camp", () => !k.BlockPath.ActiveInHierarchy, 90f));
        bot.Do("drive the monster off", () => bot.WaitFor("the monster to come and be shot", () => guard.DrivenOff > 0, 60f, guard.Status));
        EscapeRoute.OpenTheChestAndTakeTheAxe(bot);
        var onward = WorldSites.Trails[3];
        if (turn == Checkpoint.AtTheDoor)
        {
            EscapeRoute.BreakTheDoor(bot);
            onward = WorldSites.Trails[4];
        }

        host.RunFrame();
        var at = GameManager.Instance!.lastCheckpoint!;
        Assert.Equal(turn, at.Turn);
        Assert.True(at.KeyTaken && at.ChestOpened);
        Assert.Equal(turn == Checkpoint.AtTheDoor, at.AxeTaken); // the chest's turn is the lid coming up, the axe still in it
        Assert.Equal(turn == Checkpoint.AtTheDoor, at.DoorBroken);
        Assert.False(at.OarsTaken);

        // Careless now: one shot into the ground, the rifle put away, and on without looking back.
        bot.Do("spend a shot", () =>
        {
            if (!SceneObject.FindWithTag("Player")!.GetComponentInChildren<Mawpole.Game.player.PlayerItemHolder>()!.playerSniper.ActiveSelf)
            {
                host.Input.TapKey(KeyCode.Q);
                host.RunSeconds(1f);
            }

            host.Input.TapMouse(0);
            host.RunSeconds(1.5f);
            host.Input.TapKey(KeyCode.Q);
            host.RunSeconds(1f);
        });
        Assert.NotEqual(at.Bullets, Checkpoint.Take("now").Bullets);
        bot.Guard = null;
        bot.Do("blunder on until it strikes", () => BlunderIntoIt(bot, [.. onward.Skip(1), .. onward.Reverse().Skip(1)]));
        Assert.True(Ui.GameOverPanel.ActiveSelf);
        Assert.Same(at, GameManager.Instance!.lastCheckpoint);
        host.RunSeconds(1f);
        NightFromTheMenu.Click(host, Ui.tryAgainButton!);
        Assert.True(host.RunUntil(() => UIManager.Instance is { canOpenMenu: true } && GamePlayHandler.Instance!.firstPerson.CanControl, RetryBudget));
        host.RunSeconds(1f);

        var now = AssertBackAt(at);
        Assert.Null(SceneObject.FindObjectOfType<ChestUnlock>());
        Assert.Equal(at.AxeTaken, SceneObject.FindObjectOfType<PickupAxe>() is null);
        Assert.NotNull(SceneObject.FindObjectOfType<PickupOars>());
        var monster = EnemyManager.Instance!.mawpole;
        if (at.MonsterOut)
        {
            Assert.Equal(Enemy.Walking, monster.currentState);
            Assert.True(Vector3.Distance(monster.Transform.Position, now.PlayerPosition) > 60f);
        }
    }

    /// <summary>
    /// After a real death the level-failed screen's focus rests on TRY AGAIN from the first frame,
    /// a move of the arrows or the d-pad keeps it there, and Return or the pad's A presses it: no
    /// mouse. The pad waits past the moment the screen's ad used to come up over the button.
    /// </summary>
    [Theory]
    [InlineData("keyboard", 1f)]
    [InlineData("gamepad", UIManager.FailHold + 1f)]
    public void Try_again_is_the_level_failed_screens_focus_and_the_keyboard_or_the_pad_alone_presses_it(string hands, float after)
    {
        var pad = hands == "gamepad";
        var (bot, _, atBlast, _) = DieAfterTheBlast();
        var host = bot.Host;
        var focus = GameEngine.Current!.GetSystem<UiSystem>();
        var tryAgain = Ui.tryAgainButton!;
        host.RunFrames(2);
        Assert.Same(tryAgain, focus.Selected);

        host.RunSeconds(after);
        Assert.Null(AdSystem.Current.FullScreen);
        foreach (var move in pad ? new[] { KeyCode.JoystickDpadDown, KeyCode.JoystickDpadUp } : [KeyCode.DownArrow, KeyCode.UpArrow])
        {
            host.Input.TapKey(move);
            host.RunFrames(2);
            Assert.Same(tryAgain, focus.Selected);
            Assert.True(Ui.GameOverPanel.ActiveSelf);
        }

        host.Input.TapKey(pad ? KeyCode.JoystickA : KeyCode.Return);
        Assert.True(host.RunUntil(() => UIManager.Instance is { canOpenMenu: true } && GamePlayHandler.Instance!.firstPerson.CanControl, RetryBudget));
        Assert.Equal(SceneNames.GamePlay, SceneManager.Active.Name);
        Assert.Equal(atBlast.Turn, GameManager.Instance!.lastCheckpoint?.Turn);
        Assert.Equal(atBlast.Bullets, Checkpoint.Take("now").Bullets);
    }

    /// <summary>
    /// Left alone after a real death, the screen keeps its interstitial back for as long as TRY
    /// AGAIN can be pressed (the button is never covered), and brings it when it gives up and goes
    /// to the menu, where the ad is waited for before the rating prompt.
    /// </summary>
    [Fact]
    public void The_level_failed_ad_never_covers_try_again_and_comes_when_the_screen_gives_up()
    {
        var host = DieAfterTheBlast(adsCloseThemselves: false).Bot.Host;
        var blow = Time.unscaledTime;
        var tryAgain = Ui.tryAgainButton!;
        while (tryAgain.SceneObject.ActiveInHierarchy)
        {
            Assert.True(AdSystem.Current.FullScreen is null, $"{AdSystem.Current.FullScreen} over TRY AGAIN {Time.unscaledTime - blow:0.00} s after the blow");
            Assert.True(Time.unscaledTime - blow < 20f, "the level-failed screen never gave up");
            host.RunFrame();
        }

        Assert.Equal(AdCardKind.Interstitial, AdSystem.Current.FullScreen?.Kind);
        host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, SceneManager.Active.Name);
        Assert.InRange(Time.unscaledTime - blow, UIManager.FailHold + UIManager.FailAfterAd + UIManager.FailDissolve - 0.1f, 13f);
        Assert.Equal(AdCardKind.Interstitial, AdSystem.Current.FullScreen?.Kind);
        host.RunSeconds(2f);
        Assert.Null(Engine.Services.AlertDialog.Open);
        Assert.True(NightFromTheMenu.CloseAd(host), "the ad was gone before it was closed");
        while (NightFromTheMenu.CloseAd(host))
        {
        }

        Assert.True(host.RunUntil(() => Engine.Services.AlertDialog.Open is not null, 3f), "no rating prompt after the ad");
    }

    /// <summary>Caught before any turn of the story (the staged catch on the trail): no TRY AGAIN, and the screen goes back to the menu on its own, as it always did.</summary>
    [Fact]
    public void With_no_checkpoint_the_level_failed_screen_has_no_try_again_and_returns_to_the_menu()
    {
        var host = new HeadlessHost(1, NightFromTheMenu.Frame);
        Log.WriteToConsole = false;
        host.Start("MawpoleDeathCam", [.. GameScenes.All, .. MawpoleStage.All]);
        Assert.True(host.RunUntil(() => UIManager.Instance is { GameOverPanel.ActiveSelf: true }, 60f));
        Assert.Null(GameManager.Instance!.lastCheckpoint);
        Assert.False(Ui.tryAgainButton!.SceneObject.ActiveInHierarchy);
        Assert.True(host.RunUntil(() => SceneManager.Active.Name == SceneNames.MainMenu, 20f));
    }

    /// <summary>
    /// From the second night on the intro's black names the keys that skip it, and the key it
    /// names cuts the intro short; on the first night there is no such line and the keys do nothing.
    /// </summary>
    [Theory]
    [InlineData(0, KeyCode.Return, false)]
    [InlineData(1, KeyCode.Return, true)]
    [InlineData(4, KeyCode.Space, true)]
    [InlineData(1, KeyCode.JoystickA, true)]
    public void The_intro_can_be_skipped_from_the_second_night_on_with_the_key_it_names(int nightsBefore, KeyCode press, bool skips)
    {
        var host = StartNight(1, nightsBefore);
        host.RunSeconds(1f);
        var line = Ui.skipIntroHint!;
        Assert.Equal(skips, line.SceneObject.ActiveInHierarchy);
        Assert.Equal("Return or Space (A)  skip", line.text);
        host.Input.TapKey(press);
        host.RunFrames(3);
        Assert.False(line.SceneObject.ActiveInHierarchy);
        Assert.Equal(skips, Ui.canOpenMenu);
        Assert.Equal(skips, !Ui.blackCanvas.SceneObject.ActiveInHierarchy);
        Assert.Equal((nightsBefore + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Engine.Platform.Preferences.GetString(GamePlayHandler.NightsBegunKey));
    }

    /// <summary>
    /// Seed 1's night from the car to the body (a checkpoint) and through the blast (another), a
    /// shot wasted into the trees while the monster comes, and the blow: the level-failed screen is up.
    /// </summary>
    private static (PlaythroughBot Bot, UnexpectedKillings Killings, Checkpoint AtBlast, float StruckAt) DieAfterTheBlast(bool adsCloseThemselves = true)
    {
        var host = StartNight(1, nightsBefore: 0);
        if (!adsCloseThemselves)
        {
            HouseAds.AutoDismiss = false;
        }

        var bot = new PlaythroughBot(host);
        var k = SceneObject.FindObjectOfType<UnexpectedKillings>()!;
        EscapeRoute.WalkToTheCamp(bot);
        WalkUpToTheBody(bot, k);
        Assert.Equal(Checkpoint.AtTheBody, GameManager.Instance!.lastCheckpoint?.Turn);

        bot.Do("wait for the blast", () => bot.WaitFor("the blast", () => k.Step >= 8, 60f));
        host.RunFrame();
        var atBlast = GameManager.Instance!.lastCheckpoint!;
        Assert.Equal(Checkpoint.AtTheBlast, atBlast.Turn);
        Assert.False(atBlast.KeyTaken);

        bot.Do("waste a shot", () =>
        {
            host.Input.TapKey(KeyCode.Q);
            host.RunFrames(2);
            host.Input.TapMouse(0);
            host.RunFrames(2);
        });
        var monster = EnemyManager.Instance!.mawpole;
        var struck = float.NaN;
        bot.Do("stand while it comes", () => bot.WaitFor("the blow", () =>
        {
            struck = float.IsNaN(struck) && monster.currentState == Enemy.Attacking ? Time.unscaledTime : struck;
            return Ui.GameOverPanel.ActiveSelf;
        }, 60f));
        Assert.False(float.IsNaN(struck));
        return (bot, k, atBlast, struck);
    }

    /// <summary>
    /// A player who no longer looks out: up and down the trail, and once the monster is out,
    /// into its way until it strikes. Every way is taken along the ground's paths, round the trees
    /// and the buildings, as the monster itself walks (it cannot get at a player pressed against
    /// the cabin's wall, where its way round is longer than its reach).
    /// </summary>
    private static void BlunderIntoIt(PlaythroughBot bot, Vector2[] trail)
    {
        var host = bot.Host;
        var monster = EnemyManager.Instance!.mawpole;
        var player = SceneObject.FindWithTag("Player")!;
        var leg = 0;
        var until = Time.time + 150f;
        var path = new Mawpole.Engine.Navigation.NavMeshPath();
        Vector3[] corners = [];
        var corner = 0;
        var planAt = 0f;
        while (!Ui.GameOverPanel.ActiveSelf)
        {
            if (Time.time > until)
            {
                bot.Fail($"nothing struck in 150 s ({monster.currentState}, out {monster.SceneObject.ActiveInHierarchy}, {Vector3.Distance(monster.Transform.Position, bot.Feet):0} m off)");
            }

            // Taken out of play by the blow: the screen follows.
            if (!player.ActiveInHierarchy || NightFromTheMenu.CloseAd(bot))
            {
                host.RunFrame();
                continue;
            }

            var feet = PlaythroughBot.Flat(bot.Feet);
            var hunting = monster.SceneObject.ActiveInHierarchy;
            if (!hunting && Vector2.Distance(trail[leg % trail.Length], feet) < 2.5f)
            {
                leg++;
                planAt = 0f;
            }

            // Across its way when it walks (it sees ahead, not behind), at it when it runs.
            var target = !hunting ? TerrainShape.At(trail[leg % trail.Length])
                : monster.currentState == Enemy.Walking ? monster.Transform.Position + (monster.Transform.Forward * 8f)
                : monster.Transform.Position;
            if (Time.time >= planAt)
            {
                planAt = Time.time + 1f;
                corners = Mawpole.Engine.Navigation.NavMesh.CalculatePath(bot.Feet, target, Mawpole.Engine.Navigation.NavMesh.AllAreas, path) ? path.corners : [];
                corner = 1;
            }

            while (corner < corners.Length && Vector2.Distance(PlaythroughBot.Flat(corners[corner]), feet) < 1.2f)
            {
                corner++;
            }

            var goal = corner < corners.Length ? PlaythroughBot.Flat(corners[corner]) : PlaythroughBot.Flat(target);
            var off = bot.TurnTowards(new Vector3(goal.X, PlaythroughBot.Eyes.Position.Y, goal.Y), yawOnly: true);
            bot.Hands.Move(off > 60f ? 0.2f : 1f, 0f);
            host.RunFrame();
        }

        bot.Hands.StopMoving();
        bot.Hands.StopLooking();
    }

    /// <summary>Up the camp's trail to within a few metres of the body, where its checkpoint is kept.</summary>
    private static void WalkUpToTheBody(PlaythroughBot bot, UnexpectedKillings k) => bot.Do("go up to the body", () =>
    {
        bot.WaitFor("the body", () => k.DeadBody.ActiveInHierarchy, 30f);
        var body = PlaythroughBot.Flat(k.DeadBody.Transform.Position);
        bot.WalkTo(body + (Vector2.Normalize(WorldSites.Trails[1][^2] - body) * 3f), 1f, run: false);
    });

    private static HeadlessHost StartNight(int seed, int nightsBefore)
    {
        var host = new HeadlessHost(seed, NightFromTheMenu.Frame);
        Log.WriteToConsole = false;
        if (nightsBefore > 0)
        {
            Engine.Platform.Preferences.SetString(GamePlayHandler.NightsBegunKey, nightsBefore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        host.Start(SceneNames.GamePlay, [.. GameScenes.All]);
        host.RunFrame();
        GamePlayHandler.Instance!.ShowControls = false;
        return host;
    }
}
