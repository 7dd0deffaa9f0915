using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Skyhop.Desktop.Services;

/// <summary>
/// A shared board's address, redis://[:password@]host[:port]. The password is kept for the
/// connection only: <see cref="ToString"/> and <see cref="Display"/> leave it out, and
/// <see cref="Hide"/> takes it out of any text before the text is shown.
/// </summary>
public sealed class LeaderboardAddress
{
    public const int DefaultPort = 6379;
    public const string EnvironmentVariable = "SKYHOP_LEADERBOARD";

    private LeaderboardAddress(string host, int port, string? user, string? password)
    {
        Host = host;
        Port = port;
        User = user;
        Password = password;
    }

    public string Host { get; }

    public int Port { get; }

    public string? User { get; }

    public string? Password { get; }

    /// <summary>The address as it may be shown: a password becomes "***".</summary>
    public string Display => Password is null && User is null
        ? $"redis://{HostPart}:{Port.ToString(CultureInfo.InvariantCulture)}"
        : $"redis://{User}:***@{HostPart}:{Port.ToString(CultureInfo.InvariantCulture)}";

    private string HostPart => Host.Contains(':') ? $"[{Host}]" : Host;

    public override string ToString() => Display;

    /// <summary>Text with the password (if any) replaced by "***".</summary>
    public string Hide(string text) =>
        string.IsNullOrEmpty(Password) ? text : text.Replace(Password, "***", StringComparison.Ordinal);

    /// <summary>Reads an address; on failure <paramref name="error"/> says why, without repeating a password.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out LeaderboardAddress? address, [NotNullWhen(false)] out string? error)
    {
        address = null;
        error = null;
        string trimmed = (text ?? "").Trim();
        if (!trimmed.StartsWith("redis://", StringComparison.OrdinalIgnoreCase))
        {
            error = "A shared leaderboard is given as redis://[:password@]host:port.";
            return false;
        }
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out Uri? uri) || string.IsNullOrEmpty(uri.Host))
        {
            error = "The leaderboard address needs a host: redis://[:password@]host:port.";
            return false;
        }
        if (uri.AbsolutePath is not ("" or "/") || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "The leaderboard address is only redis://[:password@]host:port, with nothing after the port.";
            return false;
        }
        int port = uri.IsDefaultPort || uri.Port < 0 ? DefaultPort : uri.Port;
        if (port is < 1 or > 65535)
        {
            error = "The leaderboard address needs a port from 1 to 65535.";
            return false;
        }
        string? user = null, password = null;
        if (uri.UserInfo.Length > 0)
        {
            int colon = uri.UserInfo.IndexOf(':', StringComparison.Ordinal);
            string userPart = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            password = colon < 0 ? null : Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
            if (colon < 0)
            {
                // redis://secret@host: one word before the @ is the password, as redis-cli reads it.
                password = userPart;
                userPart = "";
            }
            user = userPart.Length == 0 ? null : userPart;
            if (password is { Length: 0 }) password = null;
        }
        string host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host.Trim('[', ']') : uri.Host;
        address = new LeaderboardAddress(host, port, user, password);
        return true;
    }
}
