namespace Mawpole.Engine.Platform.RemoteConfig;

/// <summary>
/// Where remote values come from: nothing, a local file, or an http(s) address. Only these two
/// kinds are accepted; the text is never run or handed to a shell.
/// </summary>
public sealed class RemoteConfigSource
{
    private RemoteConfigSource(RemoteConfigSourceKind kind, string location, Uri? uri)
    {
        Kind = kind;
        Location = location;
        Uri = uri;
    }

    public static RemoteConfigSource None { get; } = new(RemoteConfigSourceKind.None, string.Empty, null);

    public RemoteConfigSourceKind Kind { get; }

    /// <summary>The full path of a file, or the address of a server.</summary>
    public string Location { get; }

    public Uri? Uri { get; }

    public override string ToString() => Kind == RemoteConfigSourceKind.None ? "(none)" : Location;

    /// <summary>
    /// Reads a source given on the command line or in the environment. Blank means none. An
    /// address with a scheme other than http or https is refused (null with the reason).
    /// </summary>
    public static RemoteConfigSource? Parse(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return None;
        }

        text = text.Trim();
        var schemeEnd = text.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd > 0)
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
            {
                error = $"\"{text}\" is not a valid address";
                return null;
            }

            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            {
                error = $"only http and https addresses are fetched, not {uri.Scheme}";
                return null;
            }

            return new RemoteConfigSource(RemoteConfigSourceKind.Http, uri.AbsoluteUri, uri);
        }

        try
        {
            return new RemoteConfigSource(RemoteConfigSourceKind.File, Path.GetFullPath(text), null);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"\"{text}\" is not a usable path ({e.Message})";
            return null;
        }
    }
}
