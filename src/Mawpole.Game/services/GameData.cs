using System.Text;
using System.Text.Json;
using Mawpole.Engine.Core;

namespace Mawpole.Game.services;

/// <summary>
/// The game's one settings record: whether ads are off for this player and which network serves
/// each format. Stored and fetched as one compact JSON object with members named like the fields.
/// </summary>
public sealed class GameData
{
    public const string Admob = "Admob";
    public const string Orvia = "Orvia";

    /// <summary>No banner, interstitial or rectangle when true; rewarded ads are still offered.</summary>
    public bool RemoveAds;

    /// <summary>Banners and interstitials come from Orvia, whatever the format fields say.</summary>
    public bool UpdatePending;

    /// <summary>Carried along with the record; nothing reads it.</summary>
    public int AndroidSDK;

    public string BannerData = Admob;
    public string InterstitialData = Admob;
    public string RewardedData = Admob;
    public string MrecData = Admob;

    public bool CanShowAds => !RemoveAds;

    /// <summary>
    /// The one record of this run, shared by every manager that holds one; a new engine (a new run)
    /// starts from a fresh record.
    /// </summary>
    public static GameData Asset => EngineWorld.Get<GameData>();

    /// <summary>All seven members, compact, in field order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBoolean(nameof(RemoveAds), RemoveAds);
            w.WriteBoolean(nameof(UpdatePending), UpdatePending);
            w.WriteNumber(nameof(AndroidSDK), AndroidSDK);
            w.WriteString(nameof(BannerData), BannerData);
            w.WriteString(nameof(InterstitialData), InterstitialData);
            w.WriteString(nameof(RewardedData), RewardedData);
            w.WriteString(nameof(MrecData), MrecData);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads a record: members that are present overwrite the defaults, unknown members are listed
    /// and skipped. Returns null with no error for an empty or null text, null with the cause for
    /// anything else that is not a record of the right types (nothing is half-applied).
    /// </summary>
    public static GameData? FromJson(string? text, out string? error, out IReadOnlyList<string> ignored)
    {
        error = null;
        ignored = [];
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            error = $"not valid JSON ({e.Message})";
            return null;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"a JSON {KindName(root.ValueKind)} is not a GameData record";
                return null;
            }

            var data = new GameData();
            var unknown = new List<string>();
            foreach (var m in root.EnumerateObject())
            {
                var v = m.Value;
                switch (m.Name)
                {
                    case nameof(RemoveAds):
                        if (!TryBool(v, out data.RemoveAds))
                        {
                            error = MustBe(m, "true or false");
                        }

                        break;
                    case nameof(UpdatePending):
                        if (!TryBool(v, out data.UpdatePending))
                        {
                            error = MustBe(m, "true or false");
                        }

                        break;
                    case nameof(AndroidSDK):
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out data.AndroidSDK))
                        {
                            error = MustBe(m, $"a whole number from {int.MinValue} to {int.MaxValue}");
                        }

                        break;
                    case nameof(BannerData):
                        error ??= TryText(m, ref data.BannerData);
                        break;
                    case nameof(InterstitialData):
                        error ??= TryText(m, ref data.InterstitialData);
                        break;
                    case nameof(RewardedData):
                        error ??= TryText(m, ref data.RewardedData);
                        break;
                    case nameof(MrecData):
                        error ??= TryText(m, ref data.MrecData);
                        break;
                    default:
                        unknown.Add(m.Name);
                        break;
                }

                if (error is not null)
                {
                    return null;
                }
            }

            ignored = unknown;
            return data;
        }
    }

    public override string ToString() => ToJson();

    private static bool TryBool(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    private static string? TryText(JsonProperty m, ref string field)
    {
        if (m.Value.ValueKind != JsonValueKind.String)
        {
            return MustBe(m, "a text");
        }

        try
        {
            field = m.Value.GetString() ?? string.Empty;
            return null;
        }
        catch (InvalidOperationException)
        {
            return $"member \"{LogText.Printable(m.Name, 40)}\" holds text that is not valid Unicode";
        }
    }

    private static string MustBe(JsonProperty m, string what)
    {
        return $"member \"{LogText.Printable(m.Name, 40)}\" must be {what}, not {LogText.Printable(m.Value.GetRawText(), 40)}";
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
