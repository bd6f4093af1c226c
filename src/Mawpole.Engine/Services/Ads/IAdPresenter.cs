namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// Draws the house networks' cards. Called once a frame with the current cards; without a
/// presenter the networks work the same and nothing is drawn.
/// </summary>
public interface IAdPresenter
{
    void Sync(IReadOnlyList<AdCard> cards);
}
