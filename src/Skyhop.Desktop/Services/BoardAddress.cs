using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Services;

/// <summary>
/// A shared board on a board service: https://host[:port]/boards/ID. Plain http is taken only for
/// a service on this very machine, since the player's key travels with every sign-in and run.
/// </summary>
public sealed class BoardAddress
{
    public const string EnvironmentVariable = "SKYHOP_LEADERBOARD";
    public const string Form = "https://host:port/boards/ID";

    private BoardAddress(Uri service, string board)
    {
        Service = service;
        Board = board;
    }

    /// <summary>The service's root, ending in "/".</summary>
    public Uri Service { get; }

    /// <summary>The board's id on the service.</summary>
    public string Board { get; }

    public string Display => $"{Service.GetLeftPart(UriPartial.Authority)}/boards/{Board}";

    public override string ToString() => Display;

    public static bool TryParse(string? text, [NotNullWhen(true)] out BoardAddress? address, [NotNullWhen(false)] out string? error)
    {
        address = null;
        if ((text ?? "").Trim().StartsWith("redis://", StringComparison.OrdinalIgnoreCase))
        {
            // Boards of older games were Redis servers reached straight from every game.
            error = $"The game no longer talks to a database itself: a shared board is a board service, {Form} (see \"Hosting a board\" in the README).";
            return false;
        }
        if (!NetworkAddress.TryParse(text, ["https", "http"], Form, out NetworkAddress? parts, out error)) return false;
        if (parts.UserInfo is not null)
        {
            error = $"A board address holds no name or password: {Form}.";
            return false;
        }
        string path = parts.Path.TrimEnd('/');
        const string Boards = "/boards/";
        string board = path.StartsWith(Boards, StringComparison.Ordinal) ? path[Boards.Length..] : "";
        if (!IsBoardId(board))
        {
            error = $"The address names its board after /boards/ (a-z, 0-9, - and _): {Form}.";
            return false;
        }
        if (parts.Scheme == "http" && !IsThisMachine(parts.Host))
        {
            error = $"A board on another machine is reached over https (the player's key goes with every post): {Form}.";
            return false;
        }
        int port = parts.Port ?? (parts.Scheme == "https" ? 443 : 80);
        address = new BoardAddress(new Uri(string.Create(CultureInfo.InvariantCulture, $"{parts.Scheme}://{parts.HostPart}:{port}/")), board);
        return true;
    }

    /// <summary>1 to 64 of a-z, 0-9, "-" and "_", as a service names its boards.</summary>
    public static bool IsBoardId(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '-' or '_');

    private static bool IsThisMachine(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || IPAddress.TryParse(host, out IPAddress? ip) && IPAddress.IsLoopback(ip);
}
