using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Input;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.UI;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;
using Mawpole.Game.world;
using Xunit.Abstractions;
using Mawpole.Engine.Services;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// The whole game as one player plays it, from the menu and back: once out of the forest by boat
/// with the story running and the monster loose, and once into its arms. Seeded and on fixed
/// frames, so each run is the same night.
/// </summary>
public sealed class PlaythroughFromTheMenuTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The night's seed (the runs were also played through on 7 and 23).</summary>
    private const int Seed = 1;

    /// <summary>The player closed the ads by hand here; the tests after these expect them to close by themselves.</summary>
    public void Dispose() => HouseAds.Reset();

    private static UnexpectedKillings Killings => SceneObject.FindObjectOfType<UnexpectedKillings>()!;

    /// <summary>
    /// START, the story skipped, the intro, the controls; down to the camp while the thing in the
    /// woods roars, to the body and the key; the shout, the radio, the scream and the blast; the
    /// monster comes and is shot until it screams and runs; then the shed, the chest, the axe, the
    /// door, the oars, the jetty (waiting until the monster has gone), the boat, the ending, and
    /// the menu asking for a rating.
    /// On "Hunted" the monster also comes to what it hears, and the pacing sends it off and back;
    /// the night's log of the gauge and the monster's states is written out.
    /// </summary>
    [ForestTheory]
    [InlineData(Difficulty.Story)]
    [InlineData(Difficulty.Hunted)]
    public void A_player_starts_at_the_menu_lives_through_the_story_escapes_by_boat_and_is_asked_for_a_rating(Difficulty difficulty)
    {
        var bot = NightFromTheMenu.Start(Seed, difficulty: difficulty);
        using var tape = bot.Tape!;
        tape.Play("escape-by-boat-" + difficulty.ToString().ToLowerInvariant(), output, () => EscapeByBoat(bot, "escape", difficulty));
    }

    /// <summary>
    /// The same night on the keyboard after moving keys on the main menu's key binder, reached
    /// with the arrows: interact on E, run on Left Ctrl. The bot presses the keys as bound and
    /// never F or Left Shift; the controls panel and the pause panel name the moved keys.
    /// </summary>
    [ForestFact]
    public void A_player_moves_interact_and_run_to_other_keys_and_wins_the_night_on_them()
    {
        var bot = NightFromTheMenu.Start(Seed, HandsKind.Keyboard, MoveInteractAndRun);
        var ui = UIManager.Instance!;
        Assert.Equal("E", CapText(ui.ControlsPanel, "Interact"));
        Assert.Equal("Left Ctrl", CapText(ui.ControlsPanel, "Run"));
        Assert.Equal("Esc  resume", ui.PausePanel.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Name == "Hint").text);

        // F is nobody's now: held down, it presses no action.
        bot.Do("press the old interact key at the car", () =>
        {
            bot.Host.Input.TapKey(KeyCode.F);
            bot.Host.RunFrame();
            Assert.True(GameInput.GetKey(KeyCode.F));
            Assert.False(GameInput.GetButton("Interact"));
            bot.Host.RunFrame();
        });
        using var tape = bot.Tape!;
        tape.Play("escape-on-moved-keys", output, () => EscapeByBoat(bot, "escape on moved keys"));
        Assert.Equal("E", Preferences.GetString(GameSettings.BINDING_PREFIX + "Interact"));
    }

    /// <summary>
    /// The same night with the gamepad alone, from the main menu: the d-pad and A for the menu
    /// and the story's skip, the sticks to walk and look, the left stick's click to run, X to use
    /// things, the bumper for the rifle and the right trigger to fire, B to close the ads, and the
    /// d-pad and A to answer the rating prompt at the end.
    /// </summary>
    [ForestFact]
    public void A_player_with_only_a_gamepad_wins_the_night_from_the_menu()
    {
        var bot = NightFromTheMenu.Start(Seed, HandsKind.Gamepad);
        bot.Do("pause with Start and come back with B", () =>
        {
            var ui = UIManager.Instance!;
            bot.Hands.Tap("Pause");
            bot.Host.RunFrames(2);
            while (NightFromTheMenu.CloseAd(bot))
            {
            }

            Assert.True(ui.PausePanel.ActiveSelf);
            Assert.Equal("RESUME", GameEngine.Current!.GetSystem<UiSystem>().Selected?.Name);
            bot.Hands.Back();
            Assert.False(ui.PausePanel.ActiveSelf);
            Assert.Equal(1f, Time.timeScale);
        });
        using var tape = bot.Tape!;
        tape.Play("escape-on-the-gamepad", output, () => EscapeByBoat(bot, "escape on the gamepad"));
        bot.Do("say no thanks with the d-pad and A", () =>
        {
            NightFromTheMenu.Press(bot, AlertDialog.Open!.Buttons[1]);
            bot.Host.RunFrames(2);
            Assert.Null(AlertDialog.Open);
            Assert.Equal(RateUsPop.KEY_NoThanks, Preferences.GetString(RateUsPop.KEY_NoThanks));
        });
    }

    /// <summary>On the menu with the arrows and Return: SETTINGS, the key caps of interact and run, the new keys, and back with Esc.</summary>
    private static void MoveInteractAndRun(PlaythroughBot bot)
    {
        var host = bot.Host;
        bot.Do("move interact to E and run to Left Ctrl on the key binder", () =>
        {
            NightFromTheMenu.Press(bot, SceneObject.Find("SETTINGS")!.GetComponent<Button>()!);
            var panel = SceneObject.FindObjectOfType<SettingsPanel>()!;
            Assert.True(panel.SceneObject.ActiveSelf);
            foreach (var (action, key) in new[] { ("Interact", KeyCode.E), ("Run", KeyCode.LeftControl) })
            {
                NightFromTheMenu.Press(bot, panel.ButtonOf("Key " + action));
                Assert.Equal(SettingsPanel.WaitingText, panel.ValueOf("Key " + action));
                host.Input.TapKey(key);
                host.RunFrames(2);
                Assert.Equal(GameSettings.KeyName(key), panel.ValueOf("Key " + action));
            }

            bot.Hands.Back();
            Assert.False(panel.SceneObject.ActiveSelf);
        });
    }

    private static string CapText(SceneObject controls, string action) =>
        controls.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Name == "Keys" && t.SceneObject.Parent!.Name == "Key " + action).text;

    private void EscapeByBoat(PlaythroughBot bot, string label, Difficulty difficulty = Difficulty.Story)
    {
        var host = bot.Host;
        var guard = new RifleGuard(bot);
        var pacing = new PacingLog();
        bot.Guard = () =>
        {
            pacing.Sample();
            return NightFromTheMenu.CloseAd(bot) || guard.Check();
        };
        var story = WatchStory();
        var k = Killings;

        // The goal the pause panel and the map name follows each stage as it is really done.
        static string Goal() => HintManager.Instance!.CurrentObjective;
        Assert.Equal(StoryBuilder.CreatureObjective, Goal());
        EscapeRoute.WalkToTheCamp(bot);
        Assert.True(SceneObject.FindObjectsOfType<FakeDeerController>(includeInactive: true).Single().hasDetectedPlayer);
        Assert.Contains(EventType.OnUnexpectedKillings, story);
        Assert.Equal(StoryBuilder.BodyObjective, Goal());
        GoUpToTheBody(bot, k);
        Assert.Equal(EscapeChainBuilder.KeyObjective, Goal());
        EscapeRoute.TakeTheKey(bot);
        Assert.Equal(EscapeChainBuilder.ChestObjective, Goal());

        bot.Do("wait at the camp for what comes", () =>
        {
            bot.WaitFor("the caravan's blast to clear the way", () => !k.BlockPath.ActiveInHierarchy, 90f);
            Assert.Equal([EventType.OnUnexpectedKillings, EventType.OnFemaleGettingKilled, EventType.OnCarvanBlast], story);
        });
        bot.Do("drive the monster off with the rifle", () =>
        {
            bot.WaitFor("the monster to come and be shot", () => guard.DrivenOff > 0, 60f, guard.Status);
            Assert.False(UIManager.Instance!.GameOverPanel.ActiveSelf);
        });

        EscapeRoute.OpenTheChestAndTakeTheAxe(bot);
        Assert.Equal(EscapeChainBuilder.DoorObjective, Goal());
        EscapeRoute.BreakTheDoor(bot);
        Assert.Equal(EscapeChainBuilder.OarsObjective, Goal());
        EscapeRoute.FetchTheOars(bot);
        Assert.Equal(EscapeChainBuilder.BoatObjective, Goal());
        EscapeRoute.WalkToTheBoat(bot);
        bot.Do("wait on the jetty until the monster has gone", () =>
            bot.WaitFor("the monster to leave", () => !RifleGuard.IsAbout, 120f, guard.Status));
        var playTime = Time.unscaledTime;
        var sentAway = SceneObject.FindObjectOfType<WalkAwayVolume>()!.sentAway;
        EscapeRoute.RowAway(bot);

        bot.Do("answer nothing yet: the menu asks for a rating", () =>
        {
            bot.WaitFor("the rating prompt", () => AlertDialog.Open is not null, 3f);
            Assert.Equal("Rate Game!", AlertDialog.Open!.Title);
            Assert.Equal([RateUsPop.RateNow, RateUsPop.NoThanks, RateUsPop.Later], AlertDialog.Open.ButtonLabels);
            Assert.Null(SceneObject.Find("HeadPhones"));
            Assert.Equal(1f, Time.timeScale);
        });

        foreach (var line in pacing.Lines)
        {
            output.WriteLine(line);
        }

        if (difficulty == Difficulty.Story)
        {
            // The story's night: no gauge, no pacing, no monster following up a noise.
            Assert.All(pacing.Lines, l => Assert.Contains("menace 0.00  waiting", l));
            Assert.DoesNotContain(pacing.Lines, l => l.Contains("investigating", StringComparison.Ordinal));
        }
        else
        {
            // It waited out the killing at the camp, and kept its hands off at the boat.
            Assert.Contains(pacing.Lines, l => l.Contains("building", StringComparison.Ordinal));
            Assert.Contains(pacing.Lines, l => l.Contains("waiting (held)", StringComparison.Ordinal));
            Assert.Contains("(held)", pacing.Lines[^1], StringComparison.Ordinal);
        }
        output.WriteLine($"{label} ({difficulty}): {playTime:0} s of play to the boat, {Time.unscaledTime:0} s in all; {guard.Shots} shots, driven off {guard.DrivenOff} times, vanished {guard.Vanished} times, sent away from the jetty {sentAway} times; {NightFromTheMenu.LogCounts()}");
        Assert.Empty(NightFromTheMenu.UnexpectedErrors());
    }

    /// <summary>
    /// START, the story skipped, the intro; to the camp and the body, and then the player stands
    /// still while the monster comes: the blow, the level-failed screen materialising out of its
    /// dissolve, holding, dissolving away, and the menu again with the rating prompt.
    /// </summary>
    [ForestFact]
    public void A_player_starts_at_the_menu_is_killed_by_the_monster_and_the_level_failed_screen_takes_them_back()
    {
        var bot = NightFromTheMenu.Start(Seed);
        using var tape = bot.Tape!;
        tape.Play("killed-by-the-monster", output, () => KilledByTheMonster(bot));
    }

    private void KilledByTheMonster(PlaythroughBot bot)
    {
        var host = bot.Host;
        var k = Killings;
        var ui = UIManager.Instance!;

        EscapeRoute.WalkToTheCamp(bot);
        GoUpToTheBody(bot, k);
        bot.Do("wait for the monster", () => bot.WaitFor("the monster to be let loose", () => EnemyManager.Instance!.EnemyIsActive(), 90f));
        var monster = EnemyManager.Instance!.mawpole;
        bot.Do("stand still as it comes", () =>
        {
            bot.WaitFor("the blow", () => ui.GameOverPanel.ActiveSelf, 60f);
            Assert.Equal(Enemy.Attacking, monster.currentState);
            Assert.False(GamePlayHandler.Instance!.firstPerson.SceneObject.ActiveInHierarchy); // taken out of play by the attack
            Assert.Equal(0f, Time.timeScale);
            Assert.False(ui.canOpenMenu);
        });

        var died = Time.unscaledTime;
        var dissolve = ui.GameOverPanel.Children[0].GetComponent<UiDissolve>()!;
        var clearest = 1f;
        var lastSeen = 0f;
        bot.Do("watch the level-failed screen take the player back to the menu", () =>
        {
            bot.WaitFor("the main menu", () =>
            {
                if (SceneManager.Active.Name == SceneNames.MainMenu)
                {
                    return true;
                }

                if (dissolve.IsAlive)
                {
                    clearest = MathF.Min(clearest, dissolve.dissolveAmount);
                    lastSeen = dissolve.dissolveAmount;
                }

                return false;
            }, 30f);
            Assert.InRange(clearest, 0.19f, 0.25f); // it materialised
            Assert.True(lastSeen > 0.95f, $"the panel was at {lastSeen:0.00} when the menu came"); // and dissolved away
            Assert.InRange(Time.unscaledTime - died, 12f, 14f);
        });
        bot.Do("the menu asks for a rating", () =>
        {
            bot.WaitFor("the rating prompt", () => AlertDialog.Open is not null, 3f);
            Assert.Equal("Rate Game!", AlertDialog.Open!.Title);
            Assert.Equal(1f, Time.timeScale);
        });

        output.WriteLine($"death: {died:0} s of play to the blow, {Time.unscaledTime:0} s in all; {NightFromTheMenu.LogCounts()}");
        Assert.Empty(NightFromTheMenu.UnexpectedErrors());
    }

    private static void GoUpToTheBody(PlaythroughBot bot, UnexpectedKillings k)
    {
        bot.Do("go up to the body", () =>
        {
            bot.WaitFor("the body to be there", () => k.DeadBody.ActiveInHierarchy, 30f);
            var body = PlaythroughBot.Flat(k.DeadBody.Transform.Position);
            var from = WorldSites.Trails[1][^2];
            bot.WalkTo(body + (Vector2.Normalize(from - body) * 3f), 1f, run: false);
            Assert.True(k.playerCameClose);
        });
    }

    /// <summary>The story's events in the order the bus delivers them.</summary>
    private static List<EventType> WatchStory()
    {
        var order = new List<EventType>();
        foreach (var e in new[] { EventType.OnUnexpectedKillings, EventType.OnFemaleGettingKilled, EventType.OnCarvanBlast })
        {
            EventsManager.Instance!.Subscribe(e, () => order.Add(e));
        }

        return order;
    }
}
