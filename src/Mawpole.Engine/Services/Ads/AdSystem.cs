using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// The house networks of one engine: their clock (real time, so ads run on during a pause), pending
/// loads, the cards on screen and the full-screen ad, if any. Main thread only.
/// </summary>
public sealed class AdSystem : EngineSystem
{
    private readonly List<(float Due, long Order, Action Run)> m_Timers = [];
    private readonly List<AdCard> m_Cards = [];
    private readonly IAdPresenter? m_Presenter;
    private long m_TimerOrder;
    private int m_CopyIndex;
    private float m_SavedTimeScale = 1f;
    private bool m_HoldingTime;
    private float? m_LastInterstitial;
    private float m_SceneStarted;

    public AdSystem()
    {
        m_Presenter = HouseAds.PresenterFactory?.Invoke();
    }

    public static AdSystem Current => GameEngine.RequireCurrent.GetSystem<AdSystem>();

    /// <summary>Drawn after the game's own systems.</summary>
    public override int Order => 900;

    /// <summary>Real seconds since the networks of this engine were first used.</summary>
    public float Clock { get; private set; }

    /// <summary>Every card that exists, shown or hidden.</summary>
    public IReadOnlyList<AdCard> Cards => m_Cards;

    /// <summary>The interstitial or rewarded ad covering the screen, if any.</summary>
    public AdCard? FullScreen { get; private set; }

    internal UnitNetworkState Units { get; } = new();

    internal OrviaNetworkState Orvia { get; } = new();

    /// <summary>Cards now visible, of one network and kind.</summary>
    public IEnumerable<AdCard> Showing(AdNetworkKind network, AdCardKind kind) =>
        m_Cards.Where(c => c.Visible && c.Network == network && c.Kind == kind);

    /// <summary>
    /// True, with the reason logged, while the networks' pacing keeps interstitials off the screen:
    /// within the cap after the last one, or in the quiet start of a scene that asks for one.
    /// </summary>
    internal bool HoldsInterstitial(AdNetworkKind network, string what)
    {
        var since = Clock - m_LastInterstitial;
        if (since is { } s && s < HouseAds.InterstitialCapSeconds)
        {
            Log.Info($"House ads ({NameOf(network)}): no fill for {what}, the last interstitial was {s:0} s ago (one in {HouseAds.InterstitialCapSeconds:0} s)");
            return true;
        }

        var scene = SceneManager.Active.Name;
        var played = Clock - m_SceneStarted;
        if (HouseAds.QuietScenes.Contains(scene) && played < HouseAds.QuietStartSeconds)
        {
            Log.Info($"House ads ({NameOf(network)}): no fill for {what}, {scene} began {played:0} s ago (none in its first {HouseAds.QuietStartSeconds:0} s)");
            return true;
        }

        return false;
    }

    public override void SceneChanged(Scene oldScene, Scene newScene) => m_SceneStarted = Clock;

    internal void After(float seconds, Action run) =>
        m_Timers.Add((Clock + Math.Max(0f, seconds), m_TimerOrder++, run));

    /// <summary>
    /// Answers a load after the network's delay, with the outcome its mode forces (taken when asked).
    /// The caller's callbacks check whether the ad still wants the answer.
    /// </summary>
    internal void Load(AdNetworkKind network, string what, Action filled, Action<string> failed)
    {
        var settings = HouseAds.For(network);
        var mode = settings.Mode;
        After(settings.CurrentLoadSeconds, () =>
        {
            switch (mode)
            {
                case AdLoadMode.Fail:
                    Log.Info($"House ads ({NameOf(network)}): {what} failed to load (forced error)");
                    failed("forced error");
                    break;
                case AdLoadMode.NoFill:
                    Log.Info($"House ads ({NameOf(network)}): no fill for {what}");
                    failed("no fill");
                    break;
                default:
                    filled();
                    break;
            }
        });
    }

    internal static string NameOf(AdNetworkKind network) => network == AdNetworkKind.Units ? "unit network" : "Orvia";

    internal AdCopy NextCopy()
    {
        var copy = HouseAds.Copy;
        if (copy.Count == 0)
        {
            return new AdCopy(string.Empty, string.Empty, string.Empty);
        }

        return copy[m_CopyIndex++ % copy.Count];
    }

    internal AdCard AddCard(AdNetworkKind network, AdCardKind kind, AdAnchor anchor, Vector2 size, string slot)
    {
        var card = new AdCard(network, kind, anchor, size, NextCopy()) { Slot = slot };
        m_Cards.Add(card);
        return card;
    }

    internal void RemoveCard(AdCard card) => m_Cards.Remove(card);

    /// <summary>Puts a full-screen ad up; false while another one covers the screen.</summary>
    internal bool TryShowFullScreen(AdCard card)
    {
        if (FullScreen is not null)
        {
            return false;
        }

        FullScreen = card;
        m_Cards.Add(card);
        if (card.Kind == AdCardKind.Interstitial)
        {
            m_LastInterstitial = Clock;
        }

        var closed = card.Closed;
        card.Closed = c =>
        {
            m_Cards.Remove(c);
            if (FullScreen == c)
            {
                FullScreen = null;
                ReleaseTime();
            }

            closed?.Invoke(c);
        };
        HoldTime();
        return true;
    }

    public override void AfterUpdate(float dt, float unscaledDt)
    {
        Clock += unscaledDt;
        RunTimers();

        if (FullScreen is { } ad)
        {
            ad.Elapsed += unscaledDt;
            ad.SinceRefused += unscaledDt;
            if (ad.WatchedToEnd && !ad.EndReported)
            {
                ad.EndReported = true;
                ad.ReachedEnd?.Invoke(ad);
            }

            if (ad.CanClose && (HouseAds.AutoDismiss ?? Application.IsHeadless))
            {
                ad.TryClose();
            }
            else if (ad.Visible && Input.GameInput.GetButtonDown("Cancel"))
            {
                // Going back (Esc, the pad's B) is the close button's press: refused the same way while it may not close.
                ad.TryClose();
            }
        }

        // After the UI's pointer step, so a click this frame shows at once; before drawing.
        m_Presenter?.Sync(m_Cards);
    }

    /// <summary>The drawer of this engine's cards, if any.</summary>
    public IAdPresenter? Presenter => m_Presenter;

    private void RunTimers()
    {
        if (m_Timers.Count == 0)
        {
            return;
        }

        // Timers set by a timer wait for the next frame, so one frame never loops forever.
        var due = m_Timers.Where(t => t.Due <= Clock).OrderBy(t => t.Due).ThenBy(t => t.Order).ToList();
        if (due.Count == 0)
        {
            return;
        }

        m_Timers.RemoveAll(t => t.Due <= Clock);
        foreach (var t in due)
        {
            try
            {
                t.Run();
            }
            catch (Exception e)
            {
                Log.Error($"House ads: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private void HoldTime()
    {
        if (!HouseAds.PauseGameWhileFullScreen || m_HoldingTime)
        {
            return;
        }

        m_HoldingTime = true;
        m_SavedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    private void ReleaseTime()
    {
        if (!m_HoldingTime)
        {
            return;
        }

        m_HoldingTime = false;

        // If the game changed the time scale while the ad was up, its choice stands.
        if (Time.timeScale == 0f)
        {
            Time.timeScale = m_SavedTimeScale;
        }
    }
}
