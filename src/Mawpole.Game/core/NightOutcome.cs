using System.Globalization;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Platform;
using Mawpole.Game.ui;

namespace Mawpole.Game.core;

/// <summary>
/// What a night came to, for a recording of it: the scene it ended in, where the player stood, and
/// the story's events in the order they came. A replay of the same input must come to the same.
/// </summary>
public sealed class NightOutcome : IDisposable
{
    private readonly List<EventType> m_Events = [];

    public NightOutcome() => EventsManager.Delivered += m_Events.Add;

    /// <summary>The game's version, as recordings name it.</summary>
    public static string GameVersion { get; } = typeof(NightOutcome).Assembly.GetName().Version?.ToString() ?? "0";

    public IReadOnlyList<EventType> Events => m_Events;

    /// <summary>The options a recording carries: those that change how input moves the player.</summary>
    public static IEnumerable<string> PlaySettingKeys =>
        new[] { GameSettings.SENSITIVITY_KEY, GameSettings.INVERT_KEY, GameSettings.FOV_KEY }
            .Concat(GameSettings.Bindable.Select(static b => GameSettings.BINDING_PREFIX + b.Action));

    /// <summary>
    /// Whether full-screen house ads closed by themselves (as they do without a window) or waited
    /// for the player: a replay must meet the same ads the same way.
    /// </summary>
    public const string AdsCloseThemselvesSetting = "ADS_CLOSE_THEMSELVES";

    /// <summary>A recording of a night about to start here, with the stored options that change play.</summary>
    public static InputRecording StartRecording(int seed, string scene, bool adsCloseThemselves)
    {
        var rec = new InputRecording { GameVersion = GameVersion, Seed = seed, Scene = scene };
        rec.Settings[AdsCloseThemselvesSetting] = adsCloseThemselves ? "True" : "False";
        foreach (var key in PlaySettingKeys.Where(Preferences.HasKey))
        {
            rec.Settings[key] = Preferences.GetString(key);
        }

        return rec;
    }

    /// <summary>Puts a recording's options in place of the stored ones, for this run only (nothing is written back).</summary>
    public static void UseSettingsOf(InputRecording rec)
    {
        Preferences.UseMemory();
        foreach (var (k, v) in rec.Settings)
        {
            if (k == AdsCloseThemselvesSetting)
            {
                Engine.Services.Ads.HouseAds.AutoDismiss = v == "True";
            }
            else
            {
                Preferences.SetString(k, v);
            }
        }
    }

    /// <summary>
    /// The night as it stands now, by name. "random" is the play's random source's next draw: a
    /// night that drew other numbers (another seed, another path through the story) ends elsewhere
    /// in the sequence. Taking it uses up one draw, so this is for the end of a run.
    /// </summary>
    public List<KeyValuePair<string, string>> Describe()
    {
        var player = GamePlayHandler.Instance?.firstPerson?.SceneObject;
        var p = player?.Transform.Position;
        return
        [
            new("scene", SceneManager.Active.Name),
            new("position", p is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v.X:0.0000},{v.Y:0.0000},{v.Z:0.0000}") : "none"),
            new("events", m_Events.Count.ToString(CultureInfo.InvariantCulture)),
            new("order", m_Events.Count == 0 ? "-" : string.Join(",", m_Events)),
            new("random", Rand.Range(0, int.MaxValue).ToString(CultureInfo.InvariantCulture)),
        ];
    }

    /// <summary>Each named value that came out otherwise than recorded, as "name=now (recorded was)".</summary>
    public static List<string> Differences(IEnumerable<KeyValuePair<string, string>> recorded, IEnumerable<KeyValuePair<string, string>> now)
    {
        var was = recorded.ToDictionary(static kv => kv.Key, static kv => kv.Value, StringComparer.Ordinal);
        var diff = new List<string>();
        foreach (var (k, v) in now)
        {
            if (!was.TryGetValue(k, out var old) || old != v)
            {
                diff.Add($"{k}={v} (recorded {old ?? "nothing"})");
            }
        }

        return diff;
    }

    public void Dispose() => EventsManager.Delivered -= m_Events.Add;
}
