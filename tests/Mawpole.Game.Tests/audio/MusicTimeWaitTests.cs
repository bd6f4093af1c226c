/*
 * Checks that a coroutine waiting for a music position ends at the right moment. A Waiter
 * component starts the music and the wait, then notes the clock when it is done. The tests compare
 * that time with the 5.8 s asked for, with music playing, unable to play, or paused.
 */
using System.Collections;
using Mawpole.Engine.Core;
using Mawpole.Game.audio;

namespace Mawpole.Game.Tests.audio;

public class MusicTimeWaitTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays at -1 while the wait is unfinished, which falls outside the ranges the tests
        /// accept.
        /// </summary>
        public float DoneAt = -1f;
        public AudioManager Manager = null!;
        public Engine.Audio.AudioClip? Clip;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            Manager.PlayMusic(Clip, 1f, true);
            yield return Manager.WaitForMusicTime(5.8f);
            DoneAt = Time.unscaledTime;
        }
    }

    [Theory]
    [InlineData(true, true, 8f)]
    [InlineData(false, true, 8f)]
    [InlineData(true, false, 0f)]
    public void The_wait_follows_the_music_or_the_clock_when_no_music_can_play(bool musicOn, bool withClip, float clipSeconds)
    {
        var w = new AudioFixture();
        AudioManager.IsMusicOn = musicOn;
        var clip = withClip ? AudioFixture.Clip(clipSeconds) : null;
        var waiter = new SceneObject("Menu").AddComponent<Waiter>();
        // Manager and Clip must be set before the first frame runs, because Start uses them.
        waiter.Manager = w.Manager;
        waiter.Clip = clip;
        w.Host.RunSeconds(10f);
        Assert.InRange(waiter.DoneAt, 5.8f, 5.9f);
        // The requested length is known even with the music switched off; without a clip it is
        // zero.
        Assert.Equal(withClip ? clipSeconds : 0f, w.Manager.GetRequestedMusicLength());
        Assert.Equal(musicOn && withClip, w.Manager.IsRequestedMusicPlaying());
    }

    [Fact]
    public void While_the_music_is_paused_the_wait_waits_for_it()
    {
        var w = new AudioFixture();
        var waiter = new SceneObject("Menu").AddComponent<Waiter>();
        waiter.Manager = w.Manager;
        waiter.Clip = AudioFixture.Clip(8f);
        w.Host.RunSeconds(1f);
        w.Manager.StopAllSounds();
        w.Host.RunSeconds(3f);
        w.Manager.ResumeAllSounds();
        w.Host.RunSeconds(6f);
        // The 3 s pause is added to the wait: 5.8 s of music ends at 8.8 s on the clock.
        Assert.InRange(waiter.DoneAt, 8.8f, 8.9f);
    }
}
