using System.Collections.Concurrent;
using Mawpole.Engine.Audio;

namespace Mawpole.Game.content.sounds;

/// <summary>
/// Every clip of the game, made in code from one seed. Each clip is made on first use, or ahead of
/// time by <see cref="WarmUp"/> or <see cref="LoadAll"/> (in parallel: every clip has its own
/// random stream, so the samples do not depend on the order). Clips that several objects use are
/// shared (clips never change); the lists are handed out as fresh arrays because their users
/// reorder them.
/// </summary>
public sealed class GameSounds
{
    private static readonly string[] LoopNames = ["MainMenuBG", "StoryBG", "LoadingBG", "GamePlayBG", "ChaseMusic", "Fire", "Boat", "BreathRun"];

    private readonly Dictionary<string, AudioClip> m_Clips;
    private readonly List<AudioClip> m_All;
    private Task? m_WarmUp;

    private GameSounds(int seed)
    {
        // The shared tables exist before any recipe is compiled, so its loops read them directly.
        Signal.Warm();
        m_All = [.. Recipes().Select(r => new AudioClip(r.Name, r.Channels, Signal.Rate, () => r.Make(new SynthRandom(seed, r.Name))))];
        m_Clips = m_All.ToDictionary(c => c.name, StringComparer.Ordinal);
    }

    /// <summary>The clips of <paramref name="seed"/>, none made yet.</summary>
    public static GameSounds Create(int seed) => new(seed);

    /// <summary>The clips of <paramref name="seed"/>, all made (in parallel) before it returns.</summary>
    public static GameSounds Build(int seed)
    {
        var sounds = new GameSounds(seed);
        sounds.LoadAll();
        return sounds;
    }

    /// <summary>Makes every clip not made yet, in parallel (handed out one at a time, longest first), and returns when all exist.</summary>
    public void LoadAll() =>
        Parallel.ForEach(Partitioner.Create(m_All, EnumerablePartitionerOptions.NoBuffering), static c => c.Load());

    /// <summary>Starts making every clip in the background (the ones the menu needs first); a clip asked for meanwhile is waited for or made on the spot.</summary>
    public Task WarmUp() => m_WarmUp ??= Task.Run(LoadAll);

    /// <summary>All clips, in a fixed order (made on first use).</summary>
    public IReadOnlyList<AudioClip> All => m_All;

    /// <summary>The names of the clips that are played looping; each of them wraps without a seam.</summary>
    public static IReadOnlyList<string> Loops => LoopNames;

    public AudioClip this[string name] => m_Clips[name];

    public bool TryGet(string name, out AudioClip clip) => m_Clips.TryGetValue(name, out clip!);

    // ---- the shared clips of the audio manager ----
    public AudioClip MainMenuBG => this["MainMenuBG"];
    public AudioClip MawpoleScream => this["MawpoleScream"];
    public AudioClip UIClick => this["UIClick"];
    public AudioClip StoryBG => this["StoryBG"];
    public AudioClip LoadingBG => this["LoadingBG"];
    public AudioClip GamePlayBG => this["GamePlayBG"];
    public AudioClip CarArriving => this["CarArriving"];
    public AudioClip PlayerBegging => this["PlayerBegging"];
    public AudioClip PlayerDeath => this["PlayerDeath"];
    public AudioClip MapOpen => this["MapOpen"];

    // ---- the player ----
    public AudioClip[] Footsteps(GroundSurface surface) => Group($"Footstep_{surface}_");
    public AudioClip Jump => this["Jump"];
    public AudioClip Land => this["Land"];
    public AudioClip BreathRun => this["BreathRun"];
    public AudioClip ExhaustGasp => this["ExhaustGasp"];
    public AudioClip FlashlightClick => this["FlashlightClick"];
    public AudioClip RifleShot => this["RifleShot"];
    public AudioClip RifleBolt => this["RifleBolt"];
    public AudioClip RifleEmpty => this["RifleEmpty"];
    public AudioClip RifleReload => this["RifleReload"];

    // ---- the escape chain ----
    public AudioClip KeyPickup => this["KeyPickup"];
    public AudioClip ChestOpen => this["ChestOpen"];
    public AudioClip AxePickup => this["AxePickup"];
    public AudioClip AxeBlow => this["AxeBlow"];
    public AudioClip DoorBreak => this["DoorBreak"];
    public AudioClip OarsPickup => this["OarsPickup"];
    public AudioClip Boat => this["Boat"];

    // ---- the monster and the roaring thing ----
    public AudioClip[] MonsterSteps() => Group("MonsterStep_");
    public AudioClip[] Roars() => Group("Roar_");
    public AudioClip MonsterScream => this["MonsterScream"];
    public AudioClip ChaseMusic => this["ChaseMusic"];
    public AudioClip ArrivalSting => this["ArrivalSting"];
    public AudioClip[] SpawnSounds() => Group("Spawn_");

    // ---- the story ----
    public AudioClip Killing => this["Killing"];
    public AudioClip WalkAway => this["WalkAway"];
    public AudioClip FemaleShout => this["FemaleShout"];
    public AudioClip Radio => this["Radio"];
    public AudioClip CarBlast => this["CarBlast"];
    public AudioClip CarCrash1 => this["CarCrash1"];
    public AudioClip CarCrash2 => this["CarCrash2"];
    public AudioClip Fire => this["Fire"];
    public AudioClip Boulders => this["Boulders"];

    // ---- the forest ----
    public AudioClip[] ScarySounds() => Group("Scary_");

    private AudioClip[] Group(string prefix) => m_All.Where(c => c.name.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    private static IEnumerable<(string Name, int Channels, Func<SynthRandom, float[]> Make)> Recipes()
    {
        (string, int, Func<SynthRandom, float[]>) Mono(string name, Func<SynthRandom, float[]> make) => (name, 1, make);
        (string, int, Func<SynthRandom, float[]>) Stereo(string name, Func<SynthRandom, float[]> make) => (name, 2, make);

        // What the menu plays first, then the longest, so a parallel build finishes soonest.
        yield return Stereo("MainMenuBG", MusicTracks.MainMenu);
        yield return Mono("UIClick", ObjectSounds.UiClick);
        yield return Stereo("GamePlayBG", MusicTracks.Night);
        yield return Stereo("StoryBG", MusicTracks.Story);
        yield return Stereo("LoadingBG", MusicTracks.Loading);
        yield return Stereo("ChaseMusic", MusicTracks.Chase);
        yield return Stereo("PlayerDeath", MusicTracks.Death);
        yield return Stereo("ArrivalSting", MusicTracks.Sting);
        yield return Mono("Radio", VoiceSounds.Radio);
        yield return Mono("CarArriving", VehicleSounds.CarArriving);
        yield return Mono("Killing", CreatureSounds.Killing);
        yield return Mono("WalkAway", CreatureSounds.WalkAway);
        yield return Mono("CarBlast", VehicleSounds.CarBlast);
        yield return Mono("Boat", ObjectSounds.Boat);
        yield return Mono("Fire", VehicleSounds.Fire);
        yield return Mono("Boulders", VehicleSounds.Boulders);
        for (var v = 0; v < 3; v++)
        {
            var variant = v;
            yield return Mono($"Roar_{v + 1}", rng => CreatureSounds.Roar(rng, variant));
        }

        yield return Mono("MawpoleScream", rng => CreatureSounds.Scream(rng, 3.6f, 880f, 0.35f));
        yield return Mono("MonsterScream", rng => CreatureSounds.Scream(rng, 2.4f, 1050f, 0.5f));
        yield return Mono("FemaleShout", VoiceSounds.FemaleShout);
        yield return Mono("PlayerBegging", VoiceSounds.PlayerBegging);
        yield return Mono("Scary_Howl", ForestSounds.Howl);
        yield return Mono("Scary_BranchCrack", ForestSounds.BranchCrack);
        yield return Mono("Scary_OwlHoot", ForestSounds.OwlHoot);
        yield return Mono("Scary_Whisper", ForestSounds.Whisper);
        yield return Mono("Scary_Knocks", ForestSounds.Knocks);
        yield return Mono("Spawn_Stab", CreatureSounds.SpawnStab);
        yield return Mono("Spawn_Growl", CreatureSounds.SpawnGrowl);
        yield return Mono("Spawn_Scrape", CreatureSounds.SpawnScrape);
        yield return Mono("BreathRun", PlayerSounds.BreathRun);
        yield return Mono("ExhaustGasp", PlayerSounds.ExhaustGasp);
        yield return Mono("CarCrash1", VehicleSounds.CarCrash1);
        yield return Mono("CarCrash2", VehicleSounds.CarCrash2);
        yield return Mono("DoorBreak", ObjectSounds.DoorBreak);
        yield return Mono("ChestOpen", ObjectSounds.ChestOpen);
        yield return Mono("RifleShot", WeaponSounds.Shot);
        for (var s = 0; s < 4; s++)
        {
            var snap = s % 2 == 1;
            yield return Mono($"MonsterStep_{s + 1}", rng => CreatureSounds.Step(rng, snap));
        }

        yield return Mono("RifleReload", WeaponSounds.Reload);
        yield return Mono("MapOpen", ObjectSounds.MapOpen);
        yield return Mono("OarsPickup", ObjectSounds.OarsPickup);
        yield return Mono("AxeBlow", ObjectSounds.AxeBlow);
        yield return Mono("AxePickup", ObjectSounds.AxePickup);
        yield return Mono("RifleBolt", WeaponSounds.Bolt);
        yield return Mono("KeyPickup", ObjectSounds.KeyPickup);
        yield return Mono("Land", PlayerSounds.Land);
        yield return Mono("Jump", PlayerSounds.Jump);
        foreach (var surface in Enum.GetValues<GroundSurface>())
        {
            for (var k = 0; k < 4; k++)
            {
                var ground = surface;
                yield return Mono($"Footstep_{surface}_{k + 1}", rng => PlayerSounds.Footstep(ground, rng));
            }
        }

        yield return Mono("RifleEmpty", WeaponSounds.Empty);
        yield return Mono("FlashlightClick", WeaponSounds.FlashlightClick);
    }
}
