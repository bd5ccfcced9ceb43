namespace FlockDash.Engine;

/// <summary>
/// The one rule for addresses the game hands to the outside world (the browser, web requests):
/// absolute http or https with a host, nothing else. Local files, scripts, mail links, app
/// schemes and relative paths are refused.
/// </summary>
public static class WebAddress
{
    public static bool TryParse(string? text, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text)) { reason = "the address is empty"; return false; }
        foreach (char c in text)
            if (char.IsControl(c)) { reason = "the address holds control characters"; return false; }
        var trimmed = text.Trim();
        // on Linux a path such as "/etc/passwd" or "//host/x" parses as an absolute file address
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            reason = "it is not an absolute web address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"the scheme \"{parsed.Scheme}\" is not http or https";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "it names no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    public static bool IsAllowed(string? text) => TryParse(text, out _, out _);
}
