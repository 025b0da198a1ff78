namespace Kestrune.Engine;

/// <summary>
/// Hands a web address to the device's browser or store. Only <see cref="WebLinks.Open"/> calls it, with an
/// address it has checked; an implementation passes the address on as one argument and never through a shell.
/// </summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Opens nothing (headless runs).</summary>
public sealed class SilentUrlOpener : IUrlOpener
{
    public static readonly SilentUrlOpener Instance = new();

    public void Open(string url) { }
}

/// <summary>
/// The one way to open a web address or a store page. It opens only http, https and the store's own scheme,
/// and only addresses made of the characters a web address may hold unencoded, less those that mean
/// something to a shell; anything else is refused with one console line.
/// </summary>
public static class WebLinks
{
    /// <summary>The scheme of the platform store's pages.</summary>
    public const string StoreScheme = "market";

    public const int MaxLength = 2048;

    static readonly string[] Schemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, StoreScheme];

    /// <summary>Opens <paramref name="url"/> when it passes <see cref="Check"/>; false, with a console line, when it does not.</summary>
    public static bool Open(string? url)
    {
        if (Check(url) is string why)
        {
            Debug.LogWarning("Not opening a web address: " + why + ".");
            return false;
        }
        Platform.Opener.Open(url!);
        return true;
    }

    /// <summary>Null when the address may be opened; otherwise why not (without repeating the address).</summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "the address is empty";
        if (url.Length > MaxLength) return "the address is longer than " + MaxLength + " characters";
        foreach (char c in url)
        {
            if (c == ' ') return "the address holds a space";
            if (!Allowed(c)) return "the address holds a character that has no place in it (" + Describe(c) + ")";
        }
        int colon = url.IndexOf(':');
        string scheme = colon > 0 ? url[..colon].ToLowerInvariant() : "";
        if (Array.IndexOf(Schemes, scheme) < 0)
            return (scheme.Length == 0 ? "the address has no scheme" : "the scheme \"" + scheme + "\" is not allowed") + " (only " + string.Join(", ", Schemes) + ")";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "the address does not parse";
        if (scheme != StoreScheme && uri.Host.Length == 0) return "the address has no host";
        if (url.Length == colon + 1) return "the address is only a scheme";
        return null;
    }

    // Unreserved and reserved characters of a web address and '%', less '$', '\'' and ';'.
    static bool Allowed(char c) =>
        char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or ':' or '/' or '?' or '#' or '[' or ']' or '@' or '!' or '&' or '(' or ')' or '*' or '+' or ',' or '=' or '%';

    static string Describe(char c) => c < 0x20 || c == 0x7f ? "a control character" : c > 0x7e ? "a character beyond ASCII" : "'" + c + "'";
}
