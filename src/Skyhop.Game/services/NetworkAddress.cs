/*
 * Splits an address into scheme, user info, host, port and path, or gives one readable reason why
 * it can't. TryParse works from the outside in: scheme, then everything up to the path, then user
 * info, then host and port. The first fault ends the parse, so the order of the checks decides
 * which reason is reported.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Skyhop.Game.Services;

/// <summary>
/// The parts of a scheme://[user[:password]@]host[:port][/path] address, read by hand so that each
/// fault gets its own reason: a bad port is named as a port, an over-long host is refused without
/// being echoed, and a password is never quoted back.
/// </summary>
public sealed record NetworkAddress(string Scheme, string Host, int? Port, string? UserInfo, string Path)
{
    /// <summary>The longest host name DNS allows.</summary>
    public const int MaxHostLength = 253;

    /// <summary>The host as it goes back into an address: an IPv6 one in brackets.</summary>
    public string HostPart => Host.Contains(':') ? $"[{Host}]" : Host;

    public static bool TryParse(string? text, IReadOnlyList<string> schemes, string form,
        [NotNullWhen(true)] out NetworkAddress? address, [NotNullWhen(false)] out string? error)
    {
        address = null;
        string trimmed = (text ?? "").Trim();
        int colon = trimmed.IndexOf("://", StringComparison.Ordinal);
        // Null text, a missing "://" and an empty scheme all become "", and fail the lookup below
        // with the same message.
        string scheme = colon > 0 ? trimmed[..colon].ToLowerInvariant() : "";
        if (!schemes.Contains(scheme))
        {
            error = $"The address is given as {form}.";
            return false;
        }
        string rest = trimmed[(colon + 3)..];
        // Cut first, so an "@" or ":" later in the path or query is not taken for user info or a
        // port. Path keeps its leading mark, and any query with it.
        int slash = rest.IndexOfAny(['/', '?', '#']);
        string authority = slash < 0 ? rest : rest[..slash];
        string path = slash < 0 ? "" : rest[slash..];
        string? userInfo = null;
        // The last "@" counts, so a password may contain one: "a@b@host" gives "a@b" and "host".
        int at = authority.LastIndexOf('@');
        if (at >= 0)
        {
            userInfo = authority[..at];
            authority = authority[(at + 1)..];
        }
        string host;
        string? portText = null;
        // An IPv6 host has colons of its own, so its port is looked for after the closing bracket.
        if (authority.StartsWith('['))
        {
            int close = authority.IndexOf(']', StringComparison.Ordinal);
            if (close < 0)
            {
                error = $"The address has an IPv6 host without its closing \"]\": {form}.";
                return false;
            }
            host = authority[1..close];
            string after = authority[(close + 1)..];
            if (after.Length > 0)
            {
                if (!after.StartsWith(':'))
                {
                    error = $"The address has something after its host that is not a port: {form}.";
                    return false;
                }
                portText = after[1..];
            }
        }
        else
        {
            int portColon = authority.LastIndexOf(':');
            host = portColon < 0 ? authority : authority[..portColon];
            // Null means no port was given; "host:" leaves an empty text instead, which the number
            // check refuses.
            portText = portColon < 0 ? null : authority[(portColon + 1)..];
        }
        if (host.Length == 0)
        {
            error = $"The address needs a host: {form}.";
            return false;
        }
        if (host.Length > MaxHostLength)
        {
            error = $"The address's host is {host.Length} characters long; a host name has at most {MaxHostLength}.";
            return false;
        }
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            error = $"The address's host \"{Engine.Diagnostics.TextLimit.Cut(host)}\" is not a host name or an IP address.";
            return false;
        }
        int? port = null;
        if (portText is not null)
        {
            // NumberStyles.None refuses signs and spaces, and a number too big for an int fails
            // here too, with the same message as 0 or 65536.
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number is < 1 or > 65535)
            {
                error = $"The address's port must be a number from 1 to 65535, not \"{Engine.Diagnostics.TextLimit.Cut(portText, 20)}\".";
                return false;
            }
            port = number;
        }
        address = new NetworkAddress(scheme, host, port, userInfo, path);
        error = null;
        return true;
    }
}
