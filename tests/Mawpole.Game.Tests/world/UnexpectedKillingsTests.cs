using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Game.world;
using Mawpole.Game.Tests.ui;
using static Mawpole.Game.Tests.world.StoryKit;

namespace Mawpole.Game.Tests.world;

public class UnexpectedKillingsTests
{
    private static Vector2 Body => WorldSites.Flat(Killings.DeadBody.Transform.Position);

    /// <summary>A point on the ground this far from the body, on the side the player comes from.</summary>
    private static Vector2 FromBody(float metres) => Along(Body, WorldSites.Trails[1][2], metres);

    private static float Now => Time.time;

    private static float When(HeadlessHost host, Func<bool> condition, float max = 60f)
    {
        Assert.True(host.RunUntil(condition, max), "it never happened");
        return Now;
    }

    [Fact]
    public void Before_the_event_the_camp_is_quiet_the_body_hidden_and_the_way_on_blocked()
    {
        StartPlaying();
        var k = Killings;
        Assert.False(k.DeadBody.ActiveSelf);
        Assert.False(k.BloodSplat.ActiveSelf);
        Assert.False(k.MawpoleWalk.ActiveSelf);
        Assert.True(k.BlockPath.ActiveInHierarchy);
        Assert.Equal(0, k.Step);
        Assert.False(k.sourceOnDeadBody.isPlaying);
    }

    [Fact]
    public void The_killing_waits_for_the_player_at_the_body_then_plays_out_to_the_blast_and_the_monster()
    {
        var host = StartPlaying();
        var k = Killings;
        var bus = EventsManager.Instance!;
        var raised = new List<(EventType Event, float At)>();
        bus.Subscribe(EventType.OnFemaleGettingKilled, () => raised.Add((EventType.OnFemaleGettingKilled, Now)));
        bus.Subscribe(EventType.OnCarvanBlast, () => raised.Add((EventType.OnCarvanBlast, Now)));
        Put(host, FromBody(7.5f)); // close, but not close enough

        // 1: the body and the blood, the killing heard, a thought.
        bus.Trigger(EventType.OnUnexpectedKillings);
        var t0 = Now;
        Assert.True(k.DeadBody.ActiveSelf);
        Assert.True(k.BloodSplat.ActiveSelf);
        Assert.Equal(1, k.Step);
        Assert.True(k.sourceOnDeadBody.isPlaying);
        Assert.Equal("Killing", k.sourceOnDeadBody.clip!.name);
        Assert.Equal(t0 + 2.5f, When(host, () => Subtitle == UnexpectedKillings.WhoIsKilling), Frame * 2f);

        // 2: the thing walks off, a little before the killing's sound ends.
        Assert.Equal(t0 + Killing - 0.5f, When(host, () => k.Step == 2), Frame * 1.5f);
        Assert.True(k.MawpoleWalk.ActiveSelf);
        Assert.Equal("WalkAway", k.sourceOnFakeWalk.clip!.name);
        Assert.True(k.sourceOnFakeWalk.isPlaying);

        // 3 and 4: two seconds on, a thought, and then nothing while the player keeps 7.5 m off.
        Assert.Equal(t0 + Killing + 1.5f, When(host, () => k.Step == 4), Frame * 1.5f);
        Assert.False(k.playerCameClose);
        host.RunFrame();
        Assert.Equal(UnexpectedKillings.NoWords, Subtitle);
        var shownAt = Now;

        // The follow-up waits for the first line to finish (3 s held, 3 s fading) and its own 4 s.
        Assert.Equal(shownAt + 3f + 3f + 4f, When(host, () => Subtitle == UnexpectedKillings.MustRunAway), Frame * 2f);
        host.RunSeconds(60f);
        Assert.Equal(4, k.Step);
        Assert.False(k.playerCameClose);
        Assert.Empty(raised);
        Assert.True(k.BlockPath.ActiveInHierarchy);

        // The player steps up to the body.
        Put(host, FromBody(5f));
        Assert.True(k.playerCameClose);
        var reached = Now;
        host.RunFrame();
        Assert.Equal(UnexpectedKillings.WhatAnimal, Subtitle);

        // 5: fifteen seconds later the woman's shout, and the monster's spawn points are armed.
        Assert.Equal(reached + 15f, When(host, () => k.Step == 5), Frame * 2f);
        Assert.Equal("FemaleShout", k.sourceOnBlood.clip!.name);
        Assert.True(bus.isEventTriggered(EventType.OnFemaleGettingKilled));
        Assert.Equal(reached + 15f + 0.3f, When(host, () => Subtitle == UnexpectedKillings.WhatIsHappening), Frame * 2f);

        // 6: the radio, its line two seconds before its last seven.
        Assert.Equal(reached + 18f, When(host, () => k.Step == 6), Frame * 2f);
        Assert.True(k.radioSource.isPlaying);
        Assert.Equal("Radio", k.radioSource.clip!.name);
        Assert.Equal(reached + 18f + (Radio - 7f), When(host, () => Subtitle == UnexpectedKillings.RadioLine), Frame * 2f);

        // 7: the scream, half a second after the radio has done.
        Assert.Equal(reached + 18f + Radio + 0.5f, When(host, () => k.Step == 7), Frame * 2f);
        Assert.Equal("Scream", k.sourceOnBlood.clip!.name);

        // 8: the blast: the caravan thrown, its view on the screen, the way on open.
        var blastAt = When(host, () => k.Step == 8);
        Assert.Equal(reached + 18f + Radio + 0.5f + 4.5f, blastAt, Frame * 2f);
        Assert.Equal("CarBlast", k.sourceOnBlood.clip!.name);
        Assert.True(k.projectile.TargetRigidbody.velocity.Y > 10f);
        Assert.False(k.BlockPath.ActiveInHierarchy);
        var view = SceneObject.FindObjectsOfType<ActiveCamToRenderCarvan>(includeInactive: true)[0];
        Assert.True(view.SceneObject.ActiveInHierarchy);
        Assert.Equal(blastAt + 0.5f, When(host, () => Subtitle == UnexpectedKillings.WhatWasThat), Frame * 2f);

        // 9: five seconds on the monster is sent after the player, and the view is gone.
        var director = EnemyManager.Instance!;
        Assert.False(director.EnemyIsActive());
        Assert.Equal(blastAt + 5f, When(host, () => k.Step == 10), Frame * 2f);
        Assert.True(director.EnemyIsActive());
        Assert.Equal(Enemy.Chasing, director.mawpole.currentState);
        Assert.False(view.SceneObject.ActiveInHierarchy);
        Assert.Equal(view.playerCamLayers, view.playerCam.cullingMask);

        Assert.Equal([EventType.OnFemaleGettingKilled, EventType.OnCarvanBlast], raised.Select(r => r.Event));
    }

    [Fact]
    public void A_player_already_at_the_body_passes_the_wait_in_the_same_frame()
    {
        var host = StartPlaying();
        var k = Killings;
        Put(host, FromBody(3f));
        EventsManager.Instance!.Trigger(EventType.OnUnexpectedKillings);
        host.RunUntil(() => k.Step >= 3, 30f);
        Assert.True(k.playerCameClose); // the frame the thought came, the wait was already over
        host.RunFrame();
        Assert.Equal(UnexpectedKillings.WhatAnimal, Subtitle);
    }

    /// <summary>Keeps every caption that was on screen at the end of a frame.</summary>
    private sealed class CaptionWatch : Component
    {
        public readonly HashSet<string> seen = [];

        protected override void LateUpdate()
        {
            foreach (var line in SoundCaptions.Instance?.Shown ?? [])
            {
                seen.Add(line.Split("  ")[0]);
            }
        }
    }

    [Fact]
    public void With_captions_on_every_sound_of_the_killing_is_captioned()
    {
        var host = StartPlaying();
        GameSettings.SetSoundCaptions(true);
        try
        {
            var watch = new SceneObject("CaptionWatch").AddComponent<CaptionWatch>();
            Put(host, FromBody(3f));
            EventsManager.Instance!.Trigger(EventType.OnUnexpectedKillings);
            Assert.True(host.RunUntil(() => Killings.Step == 10, 90f));
            Assert.Superset(
                new HashSet<string> { SoundCaptions.Roar, SoundCaptions.Footsteps, SoundCaptions.Shout, SoundCaptions.Radio, SoundCaptions.Scream, SoundCaptions.Blast },
                watch.seen);
        }
        finally
        {
            GameSettings.SetSoundCaptions(false);
        }
    }

    [Fact]
    public void The_captions_stand_under_the_blast_view_while_it_shows_and_go_back_up_after()
    {
        var host = StartPlaying();
        GameSettings.SetSoundCaptions(true);
        try
        {
            Put(host, FromBody(3f));
            EventsManager.Instance!.Trigger(EventType.OnUnexpectedKillings);
            var inset = SceneObject.FindObjectsOfType<Canvas>(includeInactive: true).Single(c => c.Name == "BlastView").SceneObject.Children.Single(c => c.Name == "Frame").GetComponent<RectTransform>()!;
            Assert.True(host.RunUntil(() => inset.SceneObject.ActiveInHierarchy, 90f), "the blast view never showed");

            // Through the view's seconds on screen, every caption strip shown lies clear of it.
            var captioned = 0;
            while (inset.SceneObject.ActiveInHierarchy)
            {
                host.RunFrame();
                var view = inset.canvasRect;
                foreach (var strip in SoundCaptions.Instance!.lines.Select(l => l.SceneObject.Parent!).Where(p => p.ActiveInHierarchy))
                {
                    var r = strip.GetComponent<RectTransform>()!.canvasRect;
                    Assert.False(r.X < view.XMax && r.XMax > view.X && r.Y < view.YMax && r.YMax > view.Y, $"a caption at {r} lies over the blast view at {view}");
                    captioned++;
                }
            }

            Assert.True(captioned > 0, "no caption came up while the blast view showed");

            // The view gone, the next caption stands at the top of the corner again.
            SoundCaptions.Show(SoundCaptions.Fire, Vector3.Zero);
            host.RunFrame();
            var first = SoundCaptions.Instance!.lines[0].SceneObject.Parent!.GetComponent<RectTransform>()!.canvasRect;
            var canvasHeight = SoundCaptions.Instance.lines[0].rectTransform.canvas!.size.Y;
            Assert.Equal(canvasHeight - SoundCaptions.Top, first.YMax, 0.5f);
        }
        finally
        {
            GameSettings.SetSoundCaptions(false);
        }
    }

    [Fact]
    public void Paused_the_killing_stands_still()
    {
        var host = StartPlaying();
        var k = Killings;
        EventsManager.Instance!.Trigger(EventType.OnUnexpectedKillings);
        host.RunSeconds(2f);
        GameplayKit.Ui.PauseGame();
        host.RunSeconds(30f);
        Assert.Equal(1, k.Step);
        GameplayKit.Ui.Resume();
        host.RunSeconds(Killing - 0.5f - 2f - 0.25f);
        Assert.Equal(1, k.Step);
        host.RunSeconds(0.5f);
        Assert.Equal(2, k.Step);
    }
}
