using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;

namespace Mawpole.Game.services;

/// <summary>
/// Keeps <see cref="GameData"/> across launches: reads the stored record at start (taking only
/// whether ads are off and the carried number), takes the network choices from remote
/// configuration, and writes the whole record back at quit.
/// </summary>
public sealed class PersistentDataManager : Component
{
    /// <summary>The stored-preferences key of the record.</summary>
    public const string GameDataKey = "GameData";

    /// <summary>Where a stored text that could not be read is kept once a good record replaces it.</summary>
    public const string UnreadableKey = "GameData.unreadable";

    private static ref PersistentDataManager? s_Instance => ref W.s_Instance;

    /// <summary>The shared record; set when the scene is built.</summary>
    public GameData GData = null!;

    private string? m_UnreadableStoredText;
    private bool m_HasGoodValue;

    public static PersistentDataManager? Instance => Singleton.Alive(s_Instance);

    /// <summary>True while the stored text could not be read and no good record has come in since.</summary>
    public bool IsHoldingUnreadableText => m_UnreadableStoredText is not null && !m_HasGoodValue;

    protected override void Awake()
    {
        if (!Singleton.KeepFirst(ref s_Instance, this))
        {
            return;
        }

        GData ??= GameData.Asset;
    }

    protected override void Start()
    {
        if (Instance == this)
        {
            LoadLocalData();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (Instance == this)
        {
            SaveData();
        }
    }

    public void LoadLocalData()
    {
        var text = Preferences.GetString(GameDataKey, string.Empty);
        var stored = GameData.FromJson(text, out var error, out var ignored);
        if (error is not null)
        {
            // Kept as it is: it may still hold this player's choice, so it is not written over
            // until a good record exists.
            m_UnreadableStoredText = text;
            Log.Warning($"Stored GameData could not be read ({error}); playing with the current values and keeping the stored text");
            return;
        }

        if (stored is null)
        {
            Log.Info("No GameData found! (Saving New Data)");
            return;
        }

        Log.Info("GameData Loaded From Prefvault");
        WarnIgnored("Stored", ignored);
        GData.RemoveAds = stored.RemoveAds;
        GData.AndroidSDK = stored.AndroidSDK;
        m_HasGoodValue = true;
    }

    public void LoadDataFromServer(string dataInJsonFormat) => TryLoadDataFromServer(dataInJsonFormat);

    /// <summary>Applies a remote record; false only when the text was not a readable record.</summary>
    internal bool TryLoadDataFromServer(string? dataInJsonFormat)
    {
        var received = GameData.FromJson(dataInJsonFormat, out var error, out var ignored);
        if (error is not null)
        {
            Log.Warning($"GameData from the server could not be read ({error}); keeping the current values");
            return false;
        }

        if (received is null)
        {
            Log.Info("No GameData found! (Saving New Data)");
            return true;
        }

        Log.Info("GameData Loaded From Server:\n" + LogText.Printable(dataInJsonFormat));
        WarnIgnored("Server", ignored);
        GData.UpdatePending = received.UpdatePending;
        GData.BannerData = received.BannerData;
        GData.InterstitialData = received.InterstitialData;
        GData.RewardedData = received.RewardedData;
        GData.MrecData = received.MrecData;
        m_HasGoodValue = true;
        return true;
    }

    public void SaveData()
    {
        if (m_UnreadableStoredText is not null)
        {
            if (!m_HasGoodValue)
            {
                Log.Warning("GameData not saved: the stored text could not be read and is kept until a good record replaces it");
                return;
            }

            Preferences.SetString(UnreadableKey, m_UnreadableStoredText);
            m_UnreadableStoredText = null;
        }

        Preferences.SetString(GameDataKey, GData.ToJson());
        Preferences.Save();
        Log.Info("GameData Saved In Prefvault: \n" + Preferences.GetString(GameDataKey, string.Empty));
    }

    private static void WarnIgnored(string from, IReadOnlyList<string> ignored)
    {
        // The record's own derived flag may travel with it; anything else is worth a word.
        var unknown = ignored.Where(n => n != nameof(GameData.CanShowAds)).ToList();
        if (unknown.Count > 0)
        {
            var names = string.Join(", ", unknown.Take(8).Select(n => "\"" + LogText.Printable(n, 40) + "\""));
            Log.Warning($"{from} GameData has members this game does not know, ignored: {names}{(unknown.Count > 8 ? ", ..." : string.Empty)}");
        }
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public PersistentDataManager? s_Instance;
    }
}
