namespace Mawpole.Engine.Services.Ads;

/// <summary>What the unit-addressed network keeps per engine.</summary>
internal sealed class UnitNetworkState
{
    public bool Initialized;

    public bool Initializing;

    public int InitializeCalls;
}
