using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Skyhop.Game.Services;

namespace Skyhop.Board;

/// <summary>
/// The address of a board service's Redis store, redis://[:password@]host[:port]. The password is kept for the
/// connection only: <see cref="ToString"/> and <see cref="Display"/> leave it out, and
/// <see cref="Hide"/> takes it out of any text before the text is shown.
/// </summary>
public sealed class RedisAddress
{
    public const int DefaultPort = 6379;
    public const string Form = "redis://[:password@]host:port";

    private RedisAddress(string host, int port, string? user, string? password)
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
    public static bool TryParse(string? text, [NotNullWhen(true)] out RedisAddress? address, [NotNullWhen(false)] out string? error)
    {
        address = null;
        if (!NetworkAddress.TryParse(text, ["redis"], Form, out NetworkAddress? parts, out error)) return false;
        if (parts.Path is not ("" or "/"))
        {
            error = $"The store address is only {Form}, with nothing after the port.";
            return false;
        }
        string? user = null, password = null;
        if (parts.UserInfo is { Length: > 0 } info)
        {
            int colon = info.IndexOf(':', StringComparison.Ordinal);
            string userPart = Uri.UnescapeDataString(colon < 0 ? info : info[..colon]);
            password = colon < 0 ? null : Uri.UnescapeDataString(info[(colon + 1)..]);
            if (colon < 0)
            {
                // redis://secret@host: one word before the @ is the password, as redis-cli reads it.
                password = userPart;
                userPart = "";
            }
            user = userPart.Length == 0 ? null : userPart;
            if (password is { Length: 0 }) password = null;
        }
        address = new RedisAddress(parts.Host, parts.Port ?? DefaultPort, user, password);
        return true;
    }
}
