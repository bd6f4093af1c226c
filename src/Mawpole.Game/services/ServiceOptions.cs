using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.Platform.RemoteConfig;

namespace Mawpole.Game.services;

/// <summary>
/// The command line's say over the services: where remote configuration comes from, and how the
/// desktop's house ad networks answer ("--ads fail", "--ads Orvia=nofill,Admob=slow").
/// </summary>
public static class ServiceOptions
{
    public const string AdsUsage = "normal, fail, nofill or slow, for both networks or as Admob=MODE,Orvia=MODE";

    /// <summary>
    /// Sets the remote-configuration source (the option, else the environment) and the ad modes.
    /// False, with nothing changed, when the ads text cannot be read.
    /// </summary>
    public static bool Apply(string? remoteConfig, string? ads, out string? error)
    {
        if (!TryParseAds(ads, out var units, out var orvia, out error))
        {
            return false;
        }

        RemoteConfigOptions.Current = RemoteConfigOptions.FromCommandLine(remoteConfig);
        HouseAds.Units.Mode = units;
        HouseAds.Orvia.Mode = orvia;
        return true;
    }

    public static bool TryParseAds(string? text, out AdLoadMode units, out AdLoadMode orvia, out string? error)
    {
        units = AdLoadMode.Normal;
        orvia = AdLoadMode.Normal;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return true;
        }

        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var split = part.IndexOfAny(['=', ':']);
            var network = split < 0 ? null : part[..split].Trim();
            var modeText = split < 0 ? part : part[(split + 1)..];
            if (!HouseAds.TryParseMode(modeText, out var mode))
            {
                error = $"--ads: \"{part}\" is not a mode; use {AdsUsage}";
                return false;
            }

            if (network is null)
            {
                units = mode;
                orvia = mode;
            }
            else if (network.Equals(GameData.Admob, StringComparison.OrdinalIgnoreCase))
            {
                units = mode;
            }
            else if (network.Equals(GameData.Orvia, StringComparison.OrdinalIgnoreCase))
            {
                orvia = mode;
            }
            else
            {
                error = $"--ads: \"{network}\" is not a network; use {AdsUsage}";
                return false;
            }
        }

        return true;
    }
}
