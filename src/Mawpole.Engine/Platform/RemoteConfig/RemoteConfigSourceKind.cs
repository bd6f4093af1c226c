/*
 * Picks the branch RemoteConfigReader.ReadAsync takes; None reads nothing yet succeeds.
 */
namespace Mawpole.Engine.Platform.RemoteConfig;

public enum RemoteConfigSourceKind
{
    None,
    File,
    Http,
}
