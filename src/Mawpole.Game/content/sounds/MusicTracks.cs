/*
 * Synthesises music, night ambience and two one-shot stings as interleaved stereo samples. Each
 * public method makes an empty left and right buffer, adds notes, hits and drones into them, runs
 * the mix through the reverb, and ends in Finish, which sets the level and interleaves. Dark
 * material goes through a SlowBus first and must be mixed into the buffers before the reverb. The
 * class keeps no state between calls: the output comes from the random stream passed in, and where
 * work runs in parallel each job has its own fork and its own buffers. Loops rely on the default
 * wrapping of Panned, while the stings turn it off.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>
/// The score and the night's bed of sound. Every loop is built round a circle: notes that ring past
/// the end sound again at the start, steady tones complete whole cycles, and filters and rooms hear
/// the end of the loop before its start, so the wrap cannot be heard.
/// </summary>
internal static class MusicTracks
{
    /// <summary>The nearest frequency that completes a whole number of cycles in the loop.</summary>
    private static float Snap(float hz, float loopSeconds) => MathF.Max(1f, MathF.Round(hz * loopSeconds)) / loopSeconds;

    /// <summary>
    /// Adds a mono sound to both sides with equal power: the squares of the two gains sum to gain
    /// squared, so loudness holds as the pan moves. Pan 0 gives about 0.707 on each side, and -1
    /// gives all left. Pan must stay within -1 to 1, since beyond that one square root is of a
    /// negative number and puts NaN in the mix.
    /// </summary>
    private static void Panned(float[] l, float[] r, float[] mono, int at, float gain, float pan, bool wrap = true)
    {
        Signal.Add(l, mono, at, gain * MathF.Sqrt((1f - pan) / 2f), wrap);
        Signal.Add(r, mono, at, gain * MathF.Sqrt((1f + pan) / 2f), wrap);
    }

    /// <summary>A steady tone of saws (or sines) that loops exactly, for drones, at full rate or on a slow bus.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Drone(float loopSeconds, float[] hz, bool saw, SynthRandom rng, bool slow = false)
    {
        // The length has to match where the result will be added: slow-bus frames for a bus,
        // full-rate frames for the output buffers.
        var n = slow ? (int)(loopSeconds * SlowBus.Rate) : Signal.Frames(loopSeconds);
        var x = new float[n];
        foreach (var f0 in hz)
        {
            // Over 32 seconds, 73.42 Hz is 2349.44 cycles and snaps to 2349, while 73.7 Hz snaps
            // to 2358, so the two beat against each other nine times a loop. Double keeps the
            // fraction of a cycle accurate when the count runs into the thousands.
            var cycles = (double)Snap(f0, loopSeconds) * loopSeconds;
            var phase0 = rng.Float();
            for (var i = 0; i < n; i++)
            {
                // Phase is worked out from the frame index instead of being summed step by step,
                // so no error builds up. Frame n would land on the same fraction of a cycle as
                // frame 0, which is what closes the loop.
                var p = phase0 + (cycles * i / n);
                var q = (float)(p - Math.Floor(p));
                // The saw is a plain ramp from -1 to 1 with a hard jump, so the callers that ask
                // for it low-pass the result.
                x[i] += saw ? (2f * q) - 1f : Signal.Sin01(q);
            }
        }

        return x;
    }

    private static (float[] L, float[] R) Stereo(float seconds) => (Signal.New(seconds), Signal.New(seconds));

    /// <summary>
    /// Scales both buffers in place by one shared factor, which keeps the stereo balance. With
    /// peaks of 0.5 and 0.25 and a target of 0.8, both are multiplied by 1.6 and end at 0.8 and
    /// 0.4. Quiet mixes are raised as well as loud ones lowered, so levels inside a track matter
    /// only relative to each other.
    /// </summary>
    private static float[] Finish(float[] l, float[] r, float peak)
    {
        var max = MathF.Max(Signal.Peak(l), Signal.Peak(r));
        // A silent mix is left as it is, which avoids dividing by zero.
        if (max > 1e-9f)
        {
            Signal.Gain(l, peak / max);
            Signal.Gain(r, peak / max);
        }

        return Signal.Interleave(l, r);
    }

    /// <summary>
    /// The menu: a low drone under slow minor chords, a detuned music box picking out a tune,
    /// a deep boom every other chord. 32 seconds, looping.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MainMenu(SynthRandom rng)
    {
        const float Length = 32f;
        var (l, r) = Stereo(Length);
        var n = l.Length;

        // The dark chords and the bright tune are made side by side, each with its own random stream.
        var chordsRng = rng.Fork("chords");
        var tuneRng = rng.Fork("tune");
        var (tl, tr) = Stereo(Length);
        // Invoke returns only when both jobs are done, so the sum below sees finished buffers. The
        // tune has its own pair because two threads adding into the same samples could lose each
        // other's additions.
        Parallel.Invoke(() => MenuChords(l, r, Length, chordsRng), () => MenuTune(tl, tr, Length, tuneRng));
        for (var i = 0; i < n; i++)
        {
            l[i] += tl[i];
            r[i] += tr[i];
        }

        // The reverb changes the peak, so it has to come before Finish.
        Reverb.ApplyLooped(l, r, 0.55f, room: 0.92f, damping: 0.45f);
        return Finish(l, r, 0.8f);
    }

    /// <summary>
    /// Fills one slow bus with the drone and four chords of length / 4 seconds each, then adds it
    /// to the output at full rate.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MenuChords(float[] l, float[] r, float length, SynthRandom rng)
    {
        var chord = length / 4f;
        var bus = new SlowBus(l.Length);
        var drone = Drone(length, [73.42f, 73.7f, 110f], saw: true, rng, slow: true);
        Signal.RunLooped(drone, 0.5f, Biquad.LowPass(240f, 0.7f, SlowBus.Rate), Biquad.LowPass(240f, 0.7f, SlowBus.Rate));
        for (var i = 0; i < drone.Length; i++)
        {
            // Four whole swells, one per chord, between half and full level. A count that is not
            // whole would make the level jump where the loop joins.
            drone[i] *= 0.75f + (0.25f * Signal.Sin01(4f * i / drone.Length));
        }

        bus.Panned(drone, 0, 0.5f, 0f);

        // The chords, two notes leaning left and two right.
        float[][] chords = [[50, 53, 57, 62], [46, 50, 53, 58], [43, 46, 50, 55], [45, 49, 52, 58]];
        for (var c = 0; c < chords.Length; c++)
        {
            for (var k = 0; k < chords[c].Length; k++)
            {
                var side = k % 2 == 0 ? bus.L : bus.R;
                // Each note lasts 7.5 seconds plus a 3 second release, so it overlaps the next 8
                // second chord by 2.5 seconds. The last chord starts at 24 and runs to 34.5, and
                // its end wraps under the first. The top note is quieter than the other three.
                Instruments.Pad(side, SlowBus.At(c * chord), Signal.Midi(chords[c][k]), chord - 0.5f, 2.5f, 3f, 1000f, k == 3 ? 0.15f : 0.28f, rng);
            }
        }

        bus.MixInto(l, r, loop: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MenuTune(float[] l, float[] r, float length, SynthRandom rng)
    {
        var chord = length / 4f;
        (float T, float Note)[][] melody =
        [
            [(1f, 74), (2.5f, 77), (4f, 76), (6f, 69)],
            [(1f, 74), (2.5f, 70), (5f, 72)],
            [(1f, 70), (2.5f, 74), (4f, 79), (5.5f, 77)],
            [(1f, 76), (2.5f, 73), (4.5f, 70), (6.5f, 69)],
        ];
        // Each pitch is rendered once, centred and at full level, then placed with its own pan and
        // gain: the 15 notes of the tune need only 8 tines.
        var cache = new Dictionary<float, float[]>();
        for (var c = 0; c < melody.Length; c++)
        {
            foreach (var (t, note) in melody[c])
            {
                if (!cache.TryGetValue(note, out var tine))
                {
                    tine = new float[Signal.Frames(3f)];
                    // The pitch is 15 hundredths of a semitone below the chords, which gives the
                    // detuned sound. Wrapping is off because the tine rings longer than its 3
                    // second buffer and would otherwise fold back onto its own attack.
                    Instruments.MusicBox(tine, 0, Signal.Midi(note - 0.15f), 1f, wrap: false);
                    tine = Signal.Trim(tine);
                    cache[note] = tine;
                }

                var at = Signal.At((c * chord) + t);
                var pan = rng.Range(-0.4f, 0.4f);
                Panned(l, r, tine, at, 0.16f, pan);
                // A quieter echo 0.375 seconds later, on the opposite side from the note.
                Panned(l, r, tine, at + Signal.At(0.375f), 0.06f, -pan);
            }
        }

        foreach (var c in new[] { 0, 2 })
        {
            var boom = Signal.New(4f);
            Hits.Thump(boom, 0, 60f, 33f, 0.2f, 1.1f, 1f);
            Panned(l, r, boom, Signal.At(c * chord), 0.3f, 0f);
        }
    }

    /// <summary>The story: a soft piano walking through minor arpeggios over a faint pad. 24 seconds, looping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Story(SynthRandom rng)
    {
        const float Length = 24f;
        const float Chord = 6f;
        // The timings must agree: 16 eighths of 0.375 seconds fill one 6 second chord, and four
        // chords fill the 24 second loop.
        const float Eighth = 0.375f;
        var (l, r) = Stereo(Length);
        var bus = new SlowBus(l.Length);
        float[][] arps = [[45, 52, 57, 60, 64, 60, 57, 52], [41, 48, 53, 57, 60, 57, 53, 48], [48, 55, 60, 64, 67, 64, 60, 55], [40, 47, 52, 56, 59, 56, 52, 47]];
        var pianoRng = rng.Fork("piano");
        var padRng = rng.Fork("pad");
        // The piano writes only to l and r and the pad only to the bus, so the jobs share no
        // buffer. The bus is mixed in after both have finished.
        Parallel.Invoke(
            () =>
            {
                var cache = new Dictionary<float, float[]>();
                for (var c = 0; c < arps.Length; c++)
                {
                    for (var s = 0; s < 16; s++)
                    {
                        // The eight-note figure is played twice for each chord.
                        var note = arps[c][s % 8];
                        if (!cache.TryGetValue(note, out var tone))
                        {
                            tone = new float[Signal.Frames(3.5f)];
                            Instruments.Piano(tone, 0, Signal.Midi(note), 1.4f, 1f, wrap: false);
                            tone = Signal.Trim(tone);
                            cache[note] = tone;
                        }

                        var accent = s % 8 == 0 ? 1f : 0.65f + (0.1f * pianoRng.Float());
                        // Pan follows pitch as on a keyboard, from about -0.47 for note 40 to 0.43
                        // for note 67. Much wider notes would leave the range Panned accepts.
                        Panned(l, r, tone, Signal.At((c * Chord) + (s * Eighth)), 0.22f * accent, (note - 54f) / 30f);
                    }
                }
            },
            () =>
            {
                for (var c = 0; c < arps.Length; c++)
                {
                    // Both sides play the chord's lowest note an octave down, but each call draws
                    // new oscillator values from padRng, so left and right differ and the pad
                    // sounds wide.
                    Instruments.Pad(bus.L, SlowBus.At(c * Chord), Signal.Midi(arps[c][0] - 12f), Chord - 0.5f, 2f, 2.5f, 500f, 0.18f, padRng);
                    Instruments.Pad(bus.R, SlowBus.At(c * Chord), Signal.Midi(arps[c][0] - 12f), Chord - 0.5f, 2f, 2.5f, 500f, 0.18f, padRng);
                }
            });
        bus.MixInto(l, r, loop: true);

        Reverb.ApplyLooped(l, r, 0.45f, room: 0.88f, damping: 0.5f);
        return Finish(l, r, 0.8f);
    }

    /// <summary>The loading screen: a slow heartbeat, a ticking, a drone, two glassy tones rubbing. 16 seconds, looping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Loading(SynthRandom rng)
    {
        const float Length = 16f;
        var (l, r) = Stereo(Length);
        var n = l.Length;
        var beat = Signal.New(1f);
        Hits.Thump(beat, 0, 62f, 40f, 0.03f, 0.11f, 1f);
        Hits.Thump(beat, Signal.At(0.3f), 70f, 44f, 0.03f, 0.08f, 0.7f);
        var tick = Signal.New(0.1f);
        WeaponSounds.MetalClick(tick, 0, rng, 0.2f, 0.6f);
        for (var k = 0; k < 16; k++)
        {
            // One double thump a second, with a tick halfway between that changes sides each time.
            // Sixteen of them fill the loop exactly.
            Panned(l, r, beat, Signal.At(k), 0.8f, 0f);
            Panned(l, r, tick, Signal.At(k + 0.5f), 0.35f, k % 2 == 0 ? -0.5f : 0.5f);
        }

        var bus = new SlowBus(n);
        var drone = Drone(Length, [55f, 82.4f], saw: true, rng, slow: true);
        Signal.RunLooped(drone, 0.5f, Biquad.LowPass(260f, 0.7f, SlowBus.Rate));
        bus.Panned(drone, 0, 0.25f, 0f);
        bus.MixInto(l, r, loop: true);

        // The tones are about a semitone apart, one on each side. At 16 seconds, 932.3 Hz snaps
        // from 14916.8 to 14917 cycles.
        var glassL = Drone(Length, [880f], saw: false, rng);
        var glassR = Drone(Length, [932.3f], saw: false, rng);
        for (var i = 0; i < n; i++)
        {
            // The quarter-cycle offset starts the swell at zero. It peaks at 4 and 12 seconds and
            // is back at zero at 8 and 16, so the tones are silent at the join; squaring narrows
            // each peak.
            var c = 0.5f - (0.5f * Signal.Sin01((2f * i / n) + 0.25f));
            var swell = c * c;
            l[i] += glassL[i] * swell * 0.05f;
            r[i] += glassR[i] * swell * 0.05f;
        }

        Reverb.ApplyLooped(l, r, 0.35f, room: 0.85f, damping: 0.5f);
        return Finish(l, r, 0.75f);
    }

    /// <summary>
    /// The night: wind moving through the pines in gusts, crickets near and far, a low drone that
    /// swells twice. 30 seconds, looping.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Night(SynthRandom rng)
    {
        const float Length = 30f;
        var (l, r) = Stereo(Length);
        var n = l.Length;

        // Wind, crickets and the drone are made side by side, each from its own random stream.
        // Wind and drone live on slow buses: nothing in them is bright.
        var wind = new SlowBus(n);
        var drones = new SlowBus(n);
        var (windLeft, windRight, insects, low) = (rng.Fork("wind left"), rng.Fork("wind right"), rng.Fork("crickets"), rng.Fork("drone"));
        // The four jobs write to separate arrays: one side of the wind bus each, the output
        // buffers for the crickets, and a second bus for the drone. That is why the drone is added
        // to the wind only afterwards.
        Parallel.Invoke(
            () => Wind(wind.L, windLeft),
            () => Wind(wind.R, windRight),
            () => Crickets(l, r, Length, insects),
            () => NightDrone(drones, Length, low));
        for (var i = 0; i < wind.Length; i++)
        {
            wind.L[i] += drones.L[i];
            wind.R[i] += drones.R[i];
        }

        wind.MixInto(l, r, loop: true);
        Reverb.ApplyLooped(l, r, 0.25f, room: 0.85f, damping: 0.6f);
        return Finish(l, r, 0.7f);
    }

    /// <summary>One side of the wind in the pines, in gusts, with its low rumble, on a slow bus.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Wind(float[] slow, SynthRandom rng)
    {
        var slowN = slow.Length;
        var slowM = SlowBus.At(1f);
        // Noise does not repeat by itself, so one second more than the loop is generated and
        // Circular turns it into slowN frames that join end to start. The extra length and the 1
        // second argument belong together.
        var wind = Signal.Circular(Signal.Pink(rng, slowN + slowM), slowN, 1f);
        Signal.RunLooped(wind, 0.5f, Biquad.BandPass(520f, 0.55f, SlowBus.Rate));
        var low = Signal.Circular(Signal.Brown(rng, slowN + slowM), slowN, 1f);
        Signal.RunLooped(low, 0.5f, Biquad.LowPass(180f, 0.7f, SlowBus.Rate));
        var ph = rng.Float();
        for (var i = 0; i < slowN; i++)
        {
            var u = i / (float)slowN;
            // The sines complete 3, 7 and 17 whole cycles, so the gusts join at the loop. Their
            // sum would run from -0.1 to 1, and the floor of 0.15 keeps some wind always blowing.
            // The phase ph comes from each side's own stream, so the two ears hear different
            // gusts.
            var gust = MathF.Max(0.15f, 0.45f + (0.3f * Signal.Sin01((3f * u) + ph)) + (0.18f * Signal.Sin01((7f * u) + (2f * ph))) + (0.07f * Signal.Sin01(17f * u)));
            slow[i] += (wind[i] * gust * 2.2f) + (low[i] * 0.5f);
        }
    }

    /// <summary>Five crickets at their own pitch, pace and place, each falling silent now and then.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Crickets(float[] l, float[] r, float length, SynthRandom rng)
    {
        for (var c = 0; c < 5; c++)
        {
            var carrier = rng.Range(3900f, 5200f);
            var pulses = rng.Range(3, 5);
            // The period is adjusted so that a whole number of chirps fits the loop: a draw of 0.7
            // in 30 seconds gives 42.86, rounded to 43, and a period of about 0.698 seconds.
            var period = length / MathF.Round(length / rng.Range(0.6f, 1.1f));
            var chirp = Signal.New(0.15f);
            for (var p = 0; p < pulses; p++)
            {
                // Pulses last 13 ms and start 26 ms apart, so five end at 117 ms, inside the 150
                // ms buffer. A seventh would run past its end and throw.
                var start = Signal.At(p * 0.026f);
                var len = Signal.Frames(0.013f);
                for (var i = 0; i < len; i++)
                {
                    var t = i / (float)len;
                    var s = Signal.Sin01(carrier * i / Signal.Rate) + (0.2f * Signal.Sin01(2f * carrier * i / Signal.Rate));
                    // Half a sine shapes each pulse from zero up and back to zero, so it starts
                    // and stops without a click.
                    chirp[start + i] += s * Signal.Sin01(0.5f * t);
                }
            }

            var pan = rng.Range(-0.8f, 0.8f);
            var level = rng.Range(0.02f, 0.06f);
            var presencePhase = rng.Float() * Signal.Tau;
            var cycles = rng.Range(1, 3);
            // Rounding recovers the whole count behind the period; plain truncation could drop a
            // chirp through float error.
            var count = (int)MathF.Round(length / period);
            for (var k = 0; k < count; k++)
            {
                var t = k * period;
                // Whole cycles keep the presence continuous over the join. The clamp silences the
                // cricket while the sine is below -0.3, about 40 percent of each cycle, and holds
                // full level above 0.7.
                var presence = Math.Clamp(0.3f + MathF.Sin((Signal.Tau * cycles * t / length) + presencePhase), 0f, 1f);
                if (presence > 0f)
                {
                    // A few milliseconds of jitter loosen the rhythm. It can put the first chirp
                    // slightly before time zero, so this call depends on wrapping.
                    Panned(l, r, chirp, Signal.At(t + (0.004f * rng.Signed())), level * presence, pan);
                }
            }
        }
    }

    /// <summary>A low hum and a dark chord that swells twice in the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void NightDrone(SlowBus bus, float length, SynthRandom rng)
    {
        var hum = Drone(length, [55f, 82.4f], saw: false, rng, slow: true);
        for (var i = 0; i < hum.Length; i++)
        {
            // The hum fades fully out and back five whole times in the loop.
            hum[i] *= 0.5f + (0.5f * Signal.Sin01(5f * i / hum.Length));
        }

        bus.Panned(hum, 0, 0.05f, 0f);
        foreach (var start in new[] { 5f, 19f })
        {
            // Left and right hold notes 38 and 44, a tritone apart, with 41 between them quieter
            // on both sides. Each swell lasts 5 seconds plus a 4 second release, so they cover 5
            // to 14 and 19 to 28 seconds and leave gaps between them.
            Instruments.Pad(bus.L, SlowBus.At(start), Signal.Midi(38f), 5f, 3f, 4f, 420f, 0.12f, rng);
            Instruments.Pad(bus.R, SlowBus.At(start), Signal.Midi(44f), 5f, 3f, 4f, 420f, 0.12f, rng);
            Instruments.Pad(bus.L, SlowBus.At(start), Signal.Midi(41f), 5f, 3f, 4f, 420f, 0.07f, rng);
            Instruments.Pad(bus.R, SlowBus.At(start), Signal.Midi(41f), 5f, 3f, 4f, 420f, 0.07f, rng);
        }
    }

    /// <summary>
    /// The chase: a driving low string ostinato at 160 beats a minute, drums on the off-beats,
    /// screeching high strings a tritone apart, a siren glide. 12 seconds, looping.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Chase(SynthRandom rng)
    {
        const float Length = 12f;
        // At 160 beats a minute a sixteenth is 0.09375 seconds, so 16 steps make a 1.5 second bar
        // and 128 steps fill the 12 second loop. Changing the tempo means changing Length or the
        // step count too.
        const float Sixteenth = 60f / 160f / 4f;
        var (l, r) = Stereo(Length);
        var n = l.Length;
        int[] pattern = [0, 0, 1, 0, 0, 0, 3, 0, 0, 0, 1, 0, 6, 0, 3, 1];
        var cache = new Dictionary<int, float[]>();
        // Returns a short filtered stab, rendered once per pitch. The array is shared by later
        // calls with the same note, so callers must only read it. It draws nothing from rng, so
        // the cache does not affect the random stream.
        float[] Stab(int midi)
        {
            if (cache.TryGetValue(midi, out var s))
            {
                return s;
            }

            s = Signal.New(0.2f);
            var a = new Osc(0f);
            var b = new Osc(0.37f);
            var lp = Biquad.LowPass(1100f, 1.1f);
            var hz = Signal.Midi(midi);
            for (var i = 0; i < s.Length; i++)
            {
                var t = i / (float)Signal.Rate;
                s[i] = lp.Process(a.Saw(hz) + b.Saw(hz * 1.007f)) * Signal.Hit(t, 0.003f, 0.06f);
            }

            cache[midi] = s;
            return s;
        }

        var drums = new float[2][];
        for (var d = 0; d < drums.Length; d++)
        {
            drums[d] = Signal.New(1.2f);
            Instruments.Drum(drums[d], 0, 52f, 0.2f, 1f, rng, wrap: false);
            drums[d] = Signal.Trim(drums[d]);
        }

        for (var step = 0; step < 128; step++)
        {
            var bar = step / 16;
            var k = step % 16;
            var accent = k % 4 == 0 ? 1f : 0.65f;
            var at = Signal.At(step * Sixteenth);
            Panned(l, r, Stab(36 + pattern[k]), at, 0.5f * accent, k % 2 == 0 ? -0.3f : 0.3f);
            // The second half, from 6 seconds on, doubles the line an octave higher on the
            // opposite side.
            if (bar >= 4)
            {
                Panned(l, r, Stab(48 + pattern[k]), at, 0.22f * accent, k % 2 == 0 ? 0.4f : -0.4f);
            }

            if (k is 0 or 8 or 14)
            {
                Panned(l, r, drums[step % 2], at, 0.55f, 0f);
            }

            // A heavy blow every second bar, at 0, 3, 6 and 9 seconds, rendered afresh so its
            // noise differs each time.
            if (k == 0 && bar % 2 == 0)
            {
                var hit = Signal.New(3f);
                Hits.Thump(hit, 0, 75f, 30f, 0.06f, 0.45f, 1f);
                Hits.Noise(hit, 0, rng, 0.001f, 0.2f, 300f, 6000f, 0.35f);
                Panned(l, r, hit, at, 0.6f, 0f);
            }
        }

        foreach (var bar in new[] { 2, 6 })
        {
            foreach (var (note, pan) in new[] { (78f, -0.6f), (84f, 0.6f) })
            {
                var s = Signal.New(3.2f);
                Instruments.Strings(s, 0, Signal.Midi(note), 2.4f, 1.1f, 0.5f, 1f, 12f, rng, wrap: false);
                Panned(l, r, s, Signal.At(bar * 16 * Sixteenth), 0.12f, pan);
            }
        }

        var siren = Signal.New(6f);
        var phase = 0f;
        for (var i = 0; i < siren.Length; i++)
        {
            var t = i / (float)siren.Length;
            // The pitch climbs an octave, from note 60 to 72. Phase is summed step by step because
            // the frequency changes at each frame; multiplying the current frequency by the time
            // would bend the glide.
            phase += Signal.Midi(60f + (12f * t)) / Signal.Rate;
            var e = Signal.Sin01(0.5f * t);
            siren[i] = Signal.Sin01(phase) * e * e;
        }

        // It starts at bar 4, 6 seconds in, and lasts 6 seconds, so it ends at the loop point,
        // where its squared envelope is back near zero.
        Panned(l, r, siren, Signal.At(4 * 16 * Sixteenth), 0.06f, 0f);
        Reverb.ApplyLooped(l, r, 0.25f, room: 0.7f, damping: 0.5f, primeSeconds: 3f);
        return Finish(l, r, 0.85f);
    }

    /// <summary>The level-failed sting: a blow, a cluster of strings shuddering, a ringing ear, a heart giving out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Death(SynthRandom rng)
    {
        var (l, r) = Stereo(4.8f);
        var hit = Signal.New(3f);
        Hits.Noise(hit, 0, rng, 0.001f, 0.08f, 80f, 7000f, 0.8f);
        Hits.Thump(hit, 0, 75f, 30f, 0.08f, 0.6f, 1.2f);
        // This sound plays once, so each placement turns wrapping off; otherwise anything running
        // past the end would be heard at the start.
        Panned(l, r, hit, 0, 1f, 0f, wrap: false);
        // Three pairs a semitone apart. Even entries go left and odd ones right, so the two notes
        // of each pair rub across the stereo field.
        var notes = new[] { 48f, 49f, 55f, 56f, 61f, 62f };
        for (var k = 0; k < notes.Length; k++)
        {
            var s = Signal.New(4.8f);
            Instruments.Strings(s, 0, Signal.Midi(notes[k]), 2.6f, 0.15f, 1.6f, 1f, 9f, rng, wrap: false);
            Panned(l, r, s, Signal.At(0.05f), 0.25f, k % 2 == 0 ? -0.5f : 0.5f, wrap: false);
        }

        var ring = Signal.New(4f);
        Hits.Modes(ring, 0, [(6500f, 1.2f, 1f)]);
        Panned(l, r, ring, Signal.At(0.1f), 0.03f, 0.3f, wrap: false);
        // The gaps grow from 1.2 to 1.5 seconds while the level drops, so the heart slows as it
        // fades.
        foreach (var (t, g) in new[] { (1.1f, 0.7f), (2.3f, 0.5f), (3.8f, 0.3f) })
        {
            var beat = Signal.New(0.8f);
            Hits.Thump(beat, 0, 60f, 40f, 0.03f, 0.1f, 1f);
            Hits.Thump(beat, Signal.At(0.32f), 66f, 42f, 0.03f, 0.08f, 0.6f);
            Panned(l, r, beat, Signal.At(t), g, 0f, wrap: false);
        }

        // No priming here: a one-shot must not open with the room already ringing from its own
        // end. The fades come after the reverb so that they shape its tail too, and before Finish
        // so that the peak is measured on the final sound.
        Reverb.ApplyLooped(l, r, 0.4f, room: 0.88f, damping: 0.5f, primeSeconds: 0f);
        Signal.Fade(l, 0f, 0.6f);
        Signal.Fade(r, 0f, 0.6f);
        return Finish(l, r, 0.9f);
    }

    /// <summary>
    /// The sting when it shows itself: a blow with a rising shriek of clustered strings over it,
    /// sharp enough to turn a head, over in under three seconds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Sting(SynthRandom rng)
    {
        var (l, r) = Stereo(2.8f);
        var hit = Signal.New(2.8f);
        Hits.Noise(hit, 0, rng, 0.001f, 0.05f, 120f, 9000f, 0.9f);
        Hits.Thump(hit, 0, 68f, 34f, 0.05f, 0.5f, 1.3f);
        Panned(l, r, hit, 0, 1f, 0f, wrap: false);
        var notes = new[] { 74f, 75f, 80f, 81f };
        for (var k = 0; k < notes.Length; k++)
        {
            var s = Signal.New(2.8f);
            // A 0.02 second attack makes the strings strike almost with the blow, and 1.4 seconds
            // plus a 1.1 second release ends inside the 2.8 second buffer.
            Instruments.Strings(s, 0, Signal.Midi(notes[k]), 1.4f, 0.02f, 1.1f, 1f, 11f, rng, wrap: false);
            Panned(l, r, s, Signal.At(0.02f), 0.3f, k % 2 == 0 ? -0.6f : 0.6f, wrap: false);
        }

        Reverb.ApplyLooped(l, r, 0.3f, room: 0.8f, damping: 0.5f, primeSeconds: 0f);
        Signal.Fade(l, 0f, 0.5f);
        Signal.Fade(r, 0f, 0.5f);
        return Finish(l, r, 0.9f);
    }
}
