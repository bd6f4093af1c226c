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

    /// <summary>How the source is named in the log: a user and password in an address never show, nor any control character.</summary>
    public override string ToString() => Kind == RemoteConfigSourceKind.None ? "(none)" : Shown(Location);

    /// <summary>Only http and https are fetched, for the address given and for every redirect it leads to.</summary>
    public static bool IsFetchable(Uri uri) => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>An address or path as the log may show it: the user and password of an address replaced, control characters escaped.</summary>
    public static string Shown(string text)
    {
        var schemeEnd = text.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd > 0)
        {
            var hostStart = schemeEnd + 3;
            var pathStart = text.IndexOfAny(['/', '?', '#'], hostStart);
            var authority = pathStart < 0 ? text[hostStart..] : text[hostStart..pathStart];
            var at = authority.LastIndexOf('@');
            if (at >= 0)
            {
                text = string.Concat(text.AsSpan(0, hostStart), "***@", text.AsSpan(hostStart + at + 1));
            }
        }

        return Core.LogText.Printable(text, 300);
    }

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
                error = $"\"{Shown(text)}\" is not a valid address";
                return null;
            }

            if (!IsFetchable(uri))
            {
                error = $"only http and https addresses are fetched, not {Shown(uri.Scheme)}";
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
            error = $"\"{Shown(text)}\" is not a usable path ({Core.LogText.Printable(e.Message, 200)})";
            return null;
        }
    }
}
