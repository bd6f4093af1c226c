using Mawpole.Engine.Platform;
using Mawpole.Engine.Services;

namespace Mawpole.Game.ui;

/// <summary>
/// The rating prompt: a three-button alert offered on returns from gameplay until the player has
/// rated or declined for good, which is remembered in stored preferences.
/// </summary>
public sealed class RateUsPop
{
    /// <summary>Its presence in stored preferences means the prompt never shows again.</summary>
    public const string KEY_NoThanks = "NoThanks";

    public const string RateNow = "RATE NOW";
    public const string NoThanks = "NO, THANKS";
    public const string Later = "LATER";

    /// <summary>The store page opened by "RATE NOW".</summary>
    public string URL_RateUs = "https://mawpole.example/rate";

    public string Header = "Rate Game!";

    public string Description = "If you enjoy using Game, would you mind taking a moment to rate it? It won't take more than a minute. Thanks for your support!";

    /// <summary>Shows the prompt unless it was answered for good; a failure to show it is ignored.</summary>
    public void ShowRatePop()
    {
        if (Preferences.HasKey(KEY_NoThanks))
        {
            return;
        }

        try
        {
            var alert = AlertDialog.Show(Header, Description, RateNow, NoThanks, Later);
            if (alert is not null)
            {
                alert.onComplete = OnAlertComplete;
            }
        }
        catch (Exception)
        {
            // No alert could be shown: the prompt simply does not appear this time.
        }
    }

    /// <summary>0 rates (and opens the store page), 1 declines; anything else asks again next time.</summary>
    public void OnAlertComplete(int buttonIndex)
    {
        switch (buttonIndex)
        {
            case 0:
                NeverShowAgain();
                UrlOpener.Open(URL_RateUs);
                break;
            case 1:
                NeverShowAgain();
                break;
        }
    }

    public void NeverShowAgain()
    {
        if (Preferences.HasKey(KEY_NoThanks))
        {
            return;
        }

        Preferences.SetString(KEY_NoThanks, KEY_NoThanks);
        Preferences.Save();
    }
}
