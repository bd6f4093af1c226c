namespace Mawpole.Engine.Services.Ads;

/// <summary>The two desktop house networks: one addressed by ad unit, one by named placement.</summary>
public enum AdNetworkKind
{
    Units,
    Orvia,
}
