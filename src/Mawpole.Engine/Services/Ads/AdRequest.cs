namespace Mawpole.Engine.Services.Ads;

/// <summary>A request for an ad; the house network needs nothing in it.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
