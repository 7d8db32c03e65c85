namespace Scrapline.Engine.Analytics;

/// <summary>
/// The address of the collector analytics events are posted to: what is taken, and how it is written into a log
/// line. A log line names only the scheme, host, port and path; a user name, a password or a query never reach it.
/// </summary>
public static class CollectorAddress
{
    // Query parameters whose names say they carry a secret (compared without case, '-', '_' or '.').
    private static readonly string[] SecretWords = ["key", "token", "secret", "pass", "pwd", "auth", "sig", "credential"];

    /// <summary>
    /// Whether <paramref name="text"/> is an address events may be sent to: absolute, http or https, with a host,
    /// and with no credentials in it (a user name or password, or a query parameter named like a key, token or
    /// secret): the address comes from a content file that ships with the game, and a secret in it is public.
    /// <paramref name="problem"/> says what is wrong without repeating any part of the address that may be secret.
    /// The address is only ever handed to the HTTP client, never to a shell or a process.
    /// </summary>
    public static bool TryParse(string text, out Uri address, out string problem)
    {
        address = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed))
        {
            problem = $"\"{Redact(text)}\" is not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"\"{Redact(text)}\" must start with http:// or https://";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            problem = $"\"{Redact(text)}\" names no host";
            return false;
        }
        if (parsed.UserInfo.Length > 0 || HasSecretParameter(parsed.Query))
        {
            // Not even the path is repeated: nothing of an address with a secret in it is, past where it leads.
            problem = $"\"{parsed.Scheme}://{parsed.Host}:{parsed.Port}\" holds credentials (a user name, a password or a key in its query): a secret in a file that ships with the game is public, so the address is refused";
            return false;
        }
        address = parsed;
        problem = "";
        return true;
    }

    /// <summary>The address as a log line may show it: scheme, host, port and path.</summary>
    public static string Describe(Uri address) =>
        address.IsAbsoluteUri ? $"{address.Scheme}://{address.Host}:{address.Port}{address.AbsolutePath}" : "(a relative address)";

    /// <summary>
    /// Text that did not parse as an address, with whatever could be a user name, a password or a query cut out.
    /// </summary>
    public static string Redact(string text)
    {
        var query = text.IndexOfAny(['?', '#']);
        if (query >= 0) text = text[..query] + "?…";
        // Whatever comes before the last '@' may be a user name and a password, however the rest is spelled.
        var at = text.LastIndexOf('@');
        if (at < 0) return text;
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        var keep = scheme > 0 && scheme < at && IsSchemeName(text.AsSpan(0, scheme)) ? scheme + 3 : 0;
        return text[..keep] + "…@" + text[(at + 1)..];
    }

    // A scheme as an address starts with it: a letter, then letters, digits, '+', '-' or '.'.
    private static bool IsSchemeName(ReadOnlySpan<char> name)
    {
        if (!char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.')) return false;
        return true;
    }

    private static bool HasSecretParameter(string query)
    {
        foreach (var pair in query.TrimStart('?').Split('&'))
        {
            var name = Uri.UnescapeDataString(pair.Split('=', 2)[0]).Replace("-", "").Replace("_", "").Replace(".", "");
            foreach (var word in SecretWords)
                if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
