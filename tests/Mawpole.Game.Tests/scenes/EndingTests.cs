/*
 * Plays the ending's timeline, and a dawn track on its own, frame by frame, and checks what they
 * do to the boat, the light and the sound. Setup starts the game and finds the ending and its boat
 * for three of the tests; the moon test builds its own small timeline. PlayFromStart has to come
 * before the frames are run, and Stop is what puts the night back and ends the music.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Rendering;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;

namespace Mawpole.Game.Tests.scenes;

public class EndingTests
{
    private static (HeadlessHost Host, TimelinePlayer Ending, SceneObject Boat) Setup()
    {
        var host = GameplayKit.StartPlaying();
        var ending = SceneObject.Find("EndingCutcam")!.GetComponent<TimelinePlayer>()!;
        // The boat is whatever the first transform track moves, so the order in which the ending
        // adds such tracks matters here.
        var boat = ending.Tracks.OfType<TimelineTransformTrack>().First().Target.SceneObject;
        return (host, ending, boat);
    }

    [Fact]
    public void The_boat_rows_out_from_the_jetty_toward_the_middle_of_the_lake_in_strokes()
    {
        var (host, ending, boat) = Setup();
        var start = boat.Transform.Position;
        var rower = boat.Children.Single(c => c.Name == "EndingRower");
        Assert.False(rower.ActiveSelf);
        Assert.Equal(EndingBuilder.Duration, ending.Duration);

        ending.PlayFromStart();
        Assert.True(rower.ActiveSelf);
        var speeds = new List<float>();
        var last = boat.Transform.Position;
        while (ending.IsPlaying && ending.Time < EndingBuilder.Duration - 0.1f)
        {
            host.RunFrame();
            var p = boat.Transform.Position;
            Assert.InRange(p.Y - start.Y, -0.06f, 0.06f); // afloat, bobbing
            // Speeds are gathered only after six seconds. A start from rest would give a least
            // speed near zero, and the surge check below would then pass whatever the strokes did.
            if (ending.Time > 6f)
            {
                // Measured on the flat, so the bobbing adds nothing to the speed.
                speeds.Add(Vector2.Distance(WorldSites.Flat(p), WorldSites.Flat(last)) / GameplayKit.Frame);
            }

            last = p;
        }

        var out_ = Vector2.Distance(WorldSites.Flat(last), WorldSites.Flat(start));
        Assert.InRange(out_, 10f, 25f);
        var before = Vector2.Distance(WorldSites.Flat(start), WorldSites.LakeCentre);
        var after = Vector2.Distance(WorldSites.Flat(last), WorldSites.LakeCentre);
        // The distance covered says nothing of the direction, so the boat must also have come more
        // than 8 m nearer the lake's middle.
        Assert.True(before - after > 8f, $"the boat heads out over the lake ({before:0.0} m -> {after:0.0} m from its middle)");
        Assert.True(speeds.Max() > 1.8f * speeds.Min(), "each drive of the oars surges the boat on");
        ending.Stop();
    }

    [Fact]
    public void Dawn_comes_up_over_the_ending_and_the_night_is_put_back_when_it_stops()
    {
        var (host, ending, _) = Setup();
        var fog = RenderSettings.fogColor;
        var ambient = RenderSettings.ambientLight;
        var sky = RenderSettings.skyColor;

        ending.PlayFromStart();
        var lum = new List<float>();
        for (var t = 0f; t < 11.5f; t += GameplayKit.Frame)
        {
            host.RunFrame();
            lum.Add(RenderSettings.fogColor.Length());
        }

        // Pairs every frame's brightness with the next one's; the 1e-6 forgives rounding. The
        // length of the fog colour stands for its brightness.
        Assert.True(lum.Zip(lum.Skip(1)).All(p => p.Second >= p.First - 1e-6f), "the light only grows");
        Assert.True(RenderSettings.fogColor.Length() > 4f * fog.Length(), $"{fog} -> {RenderSettings.fogColor}");
        Assert.True(RenderSettings.ambientLight.Length() > 4f * ambient.Length());

        ending.Stop();
        Assert.Equal(fog, RenderSettings.fogColor);
        Assert.Equal(ambient, RenderSettings.ambientLight);
        Assert.Equal(sky, RenderSettings.skyColor);
    }

    [Fact]
    public void The_ending_music_starts_with_it_and_an_oar_splashes_at_every_stroke()
    {
        var (host, ending, _) = Setup();
        var root = ending.SceneObject;
        var sources = root.GetComponents<AudioSource>();
        var music = sources[0];
        var splash = sources[1];

        ending.PlayFromStart();
        Assert.True(music.isPlaying);
        var strokes = 0;
        var wasRinging = false;
        for (var t = 0f; t < EndingBuilder.Duration - 0.2f; t += GameplayKit.Frame)
        {
            host.RunFrame();
            var ringing = splash.oneShotCount > 0;
            // Counts only the change from silent to ringing, so a splash heard over many frames is
            // one stroke. It has to die away before the next, or the two would count as one.
            strokes += ringing && !wasRinging ? 1 : 0;
            wasRinging = ringing;
        }

        // The first stroke, plus the whole periods that fit after it: with a duration of 12, a
        // first stroke at 1 and a period of 2.5, 11 / 2.5 = 4.4 gives 1 + 4 = 5.
        Assert.Equal(1 + (int)((EndingBuilder.Duration - EndingBuilder.FirstStroke) / EndingBuilder.StrokePeriod), strokes);
        Assert.True(music.isPlaying); // it outlasts the ending
        ending.Stop();
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void A_moon_in_the_world_warms_into_the_first_sun_and_goes_back_after()
    {
        var host = GameplayKit.StartPlaying();
        var moon = new SceneObject("Moon").AddComponent<Light>();
        moon.type = LightType.Directional;
        moon.intensity = 0.15f;
        moon.color = new Vector3(0.6f, 0.7f, 1f);
        var track = new DawnTrack(0f, 4f, moon);
        var timeline = new SceneObject("Dawn").AddComponent<TimelinePlayer>();
        timeline.AddTrack(track);

        timeline.PlayFromStart();
        for (var i = 0; i < 40; i++)
        {
            host.RunFrame();
        }

        // At least twice the moon's own 0.15, and never beyond the strength of the sun it turns
        // into.
        Assert.InRange(moon.intensity, 0.3f, track.SunIntensity);
        Assert.True(moon.color.X > moon.color.Z, "warmer than the moon");
        timeline.Stop();
        // Compared exactly: the old values are put back, not eased towards.
        Assert.Equal(0.15f, moon.intensity);
        Assert.Equal(new Vector3(0.6f, 0.7f, 1f), moon.color);
    }
}
