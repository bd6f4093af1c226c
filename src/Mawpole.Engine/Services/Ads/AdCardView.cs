/*
 * Builds one canvas of images, texts and buttons for an AdCard and copies the card's changing
 * state onto it. Build lays the card out once, as a banner, rectangle or full-screen ad, and runs
 * Refresh; from then on AdCardPresenter calls Refresh on each Sync, and Destroy when the card
 * leaves its list. The card owns the clock and the closing rules. The close button merely asks it
 * through TryClose, and the answer comes back at the next Refresh or as the removal of the view.
 */
using System.Globalization;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// One card drawn with the UI toolkit on its own canvas, which survives scene changes as the
/// card does. Each network has its own look, so a glance tells which one is serving.
/// </summary>
internal sealed class AdCardView
{
    public const int BannerSortingOrder = 29000;
    public const int FullScreenSortingOrder = 29500;

    private readonly Canvas m_Canvas;
    /// <summary>
    /// These four stay null on banner and rectangle cards, since only BuildFullScreen sets them;
    /// hence the null checks in Refresh.
    /// </summary>
    private Text? m_Countdown;
    private Text? m_Notice;
    private Button? m_Close;
    private Text? m_CloseLabel;

    private AdCardView(AdCard card, Canvas canvas)
    {
        Card = card;
        m_Canvas = canvas;
    }

    public AdCard Card { get; }

    public SceneObject Root => m_Canvas.SceneObject;

    public Button? CloseButton => m_Close;

    /// <summary>
    /// Follows the canvas, not the card. If something else destroys the canvas while the card is
    /// still listed, the presenter drops this view and builds a new one in the same Sync.
    /// </summary>
    public bool IsAlive => m_Canvas.IsAlive;

    private readonly record struct Style(Vector4 Back, Vector4 Accent, Vector4 Headline, Vector4 Body, Vector4 ActionBack, Vector4 ActionText, string Tag);

    /// <summary>
    /// Any network other than Units gets the second look. Accent also backs the tag and colours the
    /// notice, and ActionText also colours the tag's text.
    /// </summary>
    private static Style StyleOf(AdNetworkKind network) => network == AdNetworkKind.Units
        ? new Style(Ui.Hex("#15191fff"), Ui.Hex("#9b2222ff"), Ui.Hex("#efe6d8ff"), Ui.Hex("#a9a39aff"), Ui.Hex("#8a1c1cff"), Ui.Hex("#fff7eaff"), "AD")
        : new Style(Ui.Hex("#0d2b2fff"), Ui.Hex("#5fd3c6ff"), Ui.Hex("#e6fbf7ff"), Ui.Hex("#8fc1ba"), Ui.Hex("#5fd3c6ff"), Ui.Hex("#0a2226ff"), "Orvia");

    public static AdCardView Build(AdCard card)
    {
        var canvas = Ui.CreateCanvas($"HouseAd {card.Network} {card.Kind}", card.IsFullScreen ? FullScreenSortingOrder : BannerSortingOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var view = new AdCardView(card, canvas);
        if (card.IsFullScreen)
        {
            view.BuildFullScreen();
        }
        else
        {
            view.BuildCard();
        }

        // The presenter does not refresh a view in the pass that builds it, so this call fills in
        // the countdown and sets the button's state for the first frame.
        view.Refresh();
        return view;
    }

    public void Refresh()
    {
        // A hidden card keeps its canvas, merely switched off, so showing it again needs no
        // rebuild.
        if (Root.ActiveSelf != Card.Visible)
        {
            Root.SetActive(Card.Visible);
        }

        if (!Card.IsFullScreen || !Card.Visible)
        {
            return;
        }

        var rewarded = Card.Kind == AdCardKind.Rewarded;
        if (m_Countdown is not null)
        {
            // A rewarded card of Length 5 at Elapsed 3.2 has 1.8 s left and reads "Reward in 2".
            // An interstitial's line goes blank as soon as it can be closed.
            m_Countdown.text = rewarded
                ? Card.WatchedToEnd ? "Reward earned" : $"Reward in {Seconds(Card.SecondsLeft)}"
                : Card.CanClose ? string.Empty : $"Close in {Seconds(Card.SecondsUntilClose)}";
        }

        if (m_Close is not null && m_CloseLabel is not null)
        {
            // An interstitial's close button appears when it may be used; a rewarded ad keeps its
            // skip button up and pressable, so the refusal can be seen.
            var shown = rewarded || Card.CanClose;
            // Focus is taken only on the change from hidden to shown. Selecting on every Refresh
            // would pull focus back from the action button each frame.
            if (m_Close.SceneObject.ActiveSelf != shown)
            {
                m_Close.SceneObject.SetActive(shown);
                if (shown)
                {
                    m_Close.Select();
                }
            }

            m_Close.interactable = shown;
            // A Units interstitial reads "Close" throughout. The rest read "Skip" until watched to
            // the end: a skippable Orvia interstitial with CloseDelay 3 and Length 6 says "Skip"
            // from 3 s and "Close" from 6 s.
            var plainClose = Card.Kind == AdCardKind.Interstitial && Card.Network == AdNetworkKind.Units;
            m_CloseLabel.text = plainClose || Card.WatchedToEnd ? "Close" : "Skip";
        }

        if (m_Notice is not null)
        {
            // SinceRefused starts at infinity, so the notice is blank at first. A refused TryClose
            // sets it to 0 and AdSystem adds real time to it, which keeps the text up for two
            // seconds after the latest refusal.
            m_Notice.text = Card.SinceRefused < 2f ? "Watch to the end to earn the reward" : string.Empty;
        }
    }

    /// <summary>
    /// Removes the canvas only; the card is not closed and its callbacks do not run.
    /// </summary>
    public void Destroy() => SceneObject.Destroy(Root);

    private void BuildCard()
    {
        var style = StyleOf(Card.Network);
        var (anchor, pivot) = Place(Card.Anchor);
        var back = Ui.CreateImage(Root, "Card", style.Back);
        back.rectTransform.Place(anchor, Vector2.Zero, Card.Size, pivot);
        // The shape picks the layout, not Kind: 320 x 50 is wide because 320 >= 100, while 300 x
        // 250 is stacked because 300 < 500.
        var wide = Card.Size.X >= Card.Size.Y * 2f;

        var stripe = Ui.CreateImage(back.SceneObject, "Accent", style.Accent);
        stripe.raycastTarget = false;
        if (wide)
        {
            stripe.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, Card.Size.Y), new Vector2(0f, 0.5f));
        }
        else
        {
            stripe.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Card.Size.X, 10f), new Vector2(0.5f, 1f));
        }

        Tag(back.SceneObject, style, wide ? new Vector2(22f, -10f) : new Vector2(20f, -22f), wide ? 18f : 24f);

        var copy = Card.Copy;
        if (wide)
        {
            // A banner is one strip: a headline that shrinks to fit its line, two short lines under it.
            var actionWidth = Math.Min(170f, Card.Size.X * 0.28f);
            // The 120 is the 92 text inset, the button's 16 margin and a gap of 12. A 728-wide
            // card gets a 170 button and 438 of text, which ends at 530 with the button starting
            // at 542.
            var textWidth = Card.Size.X - actionWidth - 120f;
            var headline = Label(back.SceneObject, "Headline", copy.Headline, Fit(copy.Headline, 26f, 16f, textWidth), style.Headline, new Vector2(0f, 1f), new Vector2(92f, -8f), new Vector2(textWidth, 40f), new Vector2(0f, 1f), UiTextAlignment.MiddleLeft);
            headline.wrap = false;
            // Measured as a single line against twice the box width, because the text is meant to
            // break over two lines.
            Label(back.SceneObject, "Body", copy.Body, Fit(copy.Body, 17f, 13f, textWidth * 2f), style.Body, new Vector2(0f, 0f), new Vector2(92f, 8f), new Vector2(textWidth, 46f), Vector2.Zero, UiTextAlignment.TopLeft);
            Action(back.SceneObject, style, copy.Action, 22f, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(actionWidth, Card.Size.Y - 36f), new Vector2(1f, 0.5f));
        }
        else
        {
            var inner = Card.Size.X - 60f;
            Label(back.SceneObject, "Headline", copy.Headline, 40f, style.Headline, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(inner, 120f), new Vector2(0.5f, 1f), UiTextAlignment.TopLeft);
            Label(back.SceneObject, "Body", copy.Body, 27f, style.Body, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(inner, 150f), new Vector2(0.5f, 1f), UiTextAlignment.TopLeft);
            Action(back.SceneObject, style, copy.Action, 30f, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(inner, 76f), new Vector2(0.5f, 0f));
        }
    }

    /// <summary>
    /// Uses a fixed 1280 x 720 panel, as Card.Size is zero for full-screen cards. The countdown and
    /// close button hang on the root, in the screen's top corners, and the rest sits on the panel.
    /// </summary>
    private void BuildFullScreen()
    {
        var style = StyleOf(Card.Network);
        m_Canvas.navigation = true;

        // The backdrop takes every click, so nothing under the ad can be pressed.
        var dim = Ui.CreateImage(Root, "Backdrop", new Vector4(0f, 0f, 0f, 0.94f));
        dim.rectTransform.Stretch();

        var panel = Ui.CreateImage(Root, "Panel", style.Back);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f), new Vector2(0.5f, 0.5f));
        var rim = Ui.CreateImage(panel.SceneObject, "Accent", style.Accent);
        rim.raycastTarget = false;
        rim.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1280f, 12f), new Vector2(0.5f, 1f));
        Tag(panel.SceneObject, style, new Vector2(40f, -44f), 30f);

        var copy = Card.Copy;
        Label(panel.SceneObject, "Headline", copy.Headline, 66f, style.Headline, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1120f, 170f), new Vector2(0.5f, 1f), UiTextAlignment.MiddleCentre);
        Label(panel.SceneObject, "Body", copy.Body, 36f, style.Body, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(1000f, 150f), new Vector2(0.5f, 1f), UiTextAlignment.TopCentre);
        Action(panel.SceneObject, style, copy.Action, 36f, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 96f), new Vector2(0.5f, 0f));

        m_Countdown = Label(Root, "Countdown", string.Empty, 34f, Ui.Hex("#d8d2c8ff"), new Vector2(0f, 1f), new Vector2(48f, -36f), new Vector2(520f, 60f), new Vector2(0f, 1f), UiTextAlignment.MiddleLeft);
        m_Notice = Label(panel.SceneObject, "Notice", string.Empty, 30f, style.Accent, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 50f), new Vector2(0.5f, 0f), UiTextAlignment.MiddleCentre);

        // A successful press runs the card's Closed callback, through which AdSystem drops the
        // card from its list; the presenter then destroys this view at its next Sync.
        m_Close = Ui.CreateButton(Root, "Close", "Close", 32f, Ui.Hex("#2a2f37ee"), Ui.Hex("#f1ece4ff"), () => Card.TryClose());
        m_Close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(200f, 72f), new Vector2(1f, 1f));
        // Without a label here, Refresh would skip its whole close-button block, including showing
        // and hiding.
        m_CloseLabel = m_Close.SceneObject.GetComponentInChildren<Text>();

        // It takes the keys' and the pad's focus when it shows; the focus lights it up, so one can see that A will close.
        m_Close.colors = new ColorBlock(
            Vector4.One,
            new Vector4(1.7f, 1.7f, 1.7f, 1f),
            new Vector4(0.8f, 0.8f, 0.8f, 1f),
            new Vector4(1.7f, 1.7f, 1.7f, 1f),
            new Vector4(0.6f, 0.6f, 0.6f, 0.5f),
            0.08f);
        // A rewarded ad's button is shown from the start, so Refresh never sees it appear and
        // cannot give it focus.
        if (Card.Kind == AdCardKind.Rewarded)
        {
            m_Close.Select();
        }
    }

    private static void Tag(SceneObject parent, Style style, Vector2 at, float fontSize)
    {
        // Padding grows with the font: at size 18 the tag is the text's width plus 16.2, and 27
        // high.
        var width = TextMetrics.Measure(style.Tag, fontSize).X + (fontSize * 0.9f);
        var tag = Ui.CreateImage(parent, "Tag", style.Accent);
        tag.raycastTarget = false;
        tag.rectTransform.Place(new Vector2(0f, 1f), at, new Vector2(width, fontSize * 1.5f), new Vector2(0f, 1f));
        var text = Ui.CreateText(tag.SceneObject, "Label", style.Tag, fontSize, style.ActionText);
        text.rectTransform.Stretch();
        text.wrap = false;
    }

    /// <summary>
    /// The offset runs from the anchor with Y up, so a label anchored at the top needs a negative Y
    /// to move down into its parent.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string text, float size, Vector4 color, Vector2 anchor, Vector2 at, Vector2 box, Vector2 pivot, UiTextAlignment alignment)
    {
        var t = Ui.CreateText(parent, name, text, size, color, alignment);
        t.rectTransform.Place(anchor, at, box, pivot);
        return t;
    }

    private static void Action(SceneObject parent, Style style, string label, float size, Vector2 anchor, Vector2 at, Vector2 box, Vector2 pivot)
    {
        // The house ads lead nowhere: there is no store page behind them.
        var b = Ui.CreateButton(parent, "Action", label, size, style.ActionBack, style.ActionText, () => Log.Info($"House ad pressed: \"{label}\""));
        b.rectTransform.Place(anchor, at, box, pivot);
    }

    /// <summary>
    /// Anchor and pivot are equal, so a card placed at zero offset lies flush with its edge or
    /// corner. Y is 1 at the top here, unlike the Y-down UiRect. Center takes the default case.
    /// </summary>
    private static (Vector2 Anchor, Vector2 Pivot) Place(AdAnchor anchor) => anchor switch
    {
        AdAnchor.Top => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
        AdAnchor.Bottom => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
        AdAnchor.TopLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f)),
        AdAnchor.TopRight => (new Vector2(1f, 1f), new Vector2(1f, 1f)),
        AdAnchor.BottomLeft => (Vector2.Zero, Vector2.Zero),
        AdAnchor.BottomRight => (new Vector2(1f, 0f), new Vector2(1f, 0f)),
        _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
    };

    /// <summary>The largest size from <paramref name="max"/> down to <paramref name="min"/> at which the text fits the width.</summary>
    private static float Fit(string text, float max, float min, float width)
    {
        var measured = TextMetrics.Measure(text ?? string.Empty, max).X;
        // Scales by the ratio of widths, taking width to grow with font size. With max 26, min 16
        // and width 400, text measuring 520 gets 20, and text measuring 800 would get 13 but stops
        // at 16, where it can still be wider than the box.
        return measured <= width || measured <= 0f ? max : Math.Max(min, max * width / measured);
    }

    /// <summary>
    /// Rounds up, so 2.3 shows 3, and never shows less than 1. The small subtraction keeps float
    /// error such as 3.00005 from showing as 4.
    /// </summary>
    private static string Seconds(float s) => Math.Max(1, (int)MathF.Ceiling(s - 1e-4f)).ToString(CultureInfo.InvariantCulture);
}
