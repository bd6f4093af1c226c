namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// Draws the house networks' cards with the UI toolkit: one canvas per card, made when the card
/// appears, kept in step with it each frame, and destroyed when the card goes.
/// </summary>
public sealed class AdCardPresenter : IAdPresenter
{
    private readonly List<AdCardView> m_Views = [];

    /// <summary>The canvases on screen, for tests and tools.</summary>
    internal IReadOnlyList<AdCardView> Views => m_Views;

    public void Sync(IReadOnlyList<AdCard> cards)
    {
        for (var i = m_Views.Count - 1; i >= 0; i--)
        {
            var view = m_Views[i];
            if (!view.IsAlive || !cards.Contains(view.Card))
            {
                if (view.IsAlive)
                {
                    view.Destroy();
                }

                m_Views.RemoveAt(i);
            }
        }

        foreach (var card in cards)
        {
            var view = m_Views.Find(v => v.Card == card);
            if (view is null)
            {
                m_Views.Add(AdCardView.Build(card));
            }
            else
            {
                view.Refresh();
            }
        }
    }
}
