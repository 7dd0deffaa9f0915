/*
 * Turns the arguments of "skyhop board" into one action on a board store and an exit code. Run
 * declares the options and commands, parses, lets help and version answer for themselves, settles
 * which store is meant, then hands the options to Serve or does one host command on the opened
 * store. The commands carry no actions of their own; Run compares the parsed command with the
 * instances it made. Usage mistakes give 2 before a store is opened; a failing store or listener,
 * or a missing board or player, gives 1.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Skyhop.Engine.Diagnostics;
using Skyhop.Game.Services;

namespace Skyhop.Board;

/// <summary>
/// "skyhop board": serve the boards, or look after them where the store is (create, reset, remove
/// a player, list). The looking after never goes through the players' API: whoever can reach the
/// store is the host.
/// </summary>
public static class BoardProgram
{
    public const int UsageError = 2;
    public const string CertificatePasswordVariable = "SKYHOP_CERTIFICATE_PASSWORD";

    /// <summary>
    /// Blocks until the command is done, which for "serve" means until the service stops. Only
    /// "serve" uses the run check and the stop token.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IRunCheck check, CancellationToken stop = default)
    {
        var store = new Option<string?>("--store")
        {
            Description = $"where the boards live: {StoreChoice.Form} (else ${StoreChoice.EnvironmentVariable})",
            HelpName = "store",
        };
        // Sees only what was typed after --store. A store named by the environment variable is
        // checked after parsing.
        store.Validators.Add(result =>
        {
            if (!StoreChoice.TryRead(result.GetValueOrDefault<string?>(), out string? error)) result.AddError("--store: " + error);
        });
        var listen = new Option<Uri?>("--listen")
        {
            Description = "where the service answers: http://HOST:PORT, or https://HOST:PORT with --certificate",
            HelpName = "url",
            Required = true,
            CustomParser = result =>
            {
                string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (NetworkAddress.TryParse(text, ["http", "https"], "http://HOST:PORT", out NetworkAddress? parts, out string? error)
                    && parts.Path is "" or "/" && parts.UserInfo is null && parts.Port is not null)
                    return new Uri($"{parts.Scheme}://{parts.HostPart}:{parts.Port}");
                // The error is null when the address itself was readable but had a path, user info
                // or no port; the general sentence then stands in.
                result.AddError("--listen: " + (error ?? "the service listens on http://HOST:PORT or https://HOST:PORT, with a port and nothing after it."));
                return null;
            },
        };
        var certificate = new Option<string?>("--certificate") { Description = "the HTTPS certificate: a .pfx/.p12 file, or a PEM file with its key", HelpName = "file" };
        var certificateKey = new Option<string?>("--certificate-key") { Description = "the PEM key of --certificate when it is a file of its own", HelpName = "file" };
        var proxy = new Option<string[]>("--proxy") { Description = "a reverse proxy's IP address whose X-Forwarded-For is believed", HelpName = "ip", AllowMultipleArgumentsPerToken = false };
        // The fallbacks come from a fresh ServiceLimits, so a service started here without options
        // has the same limits as one built in code with default ServiceOptions.
        var maxReplay = Positive("--max-replay-bytes", "the largest replay taken", new ServiceLimits().MaxReplayBytes);
        var perKey = Positive("--posts-per-key", "sign-ins and runs a minute from one player", new ServiceLimits().PostsPerKeyPerMinute);
        var perAddress = Positive("--posts-per-address", "sign-ins and runs a minute from one address", new ServiceLimits().PostsPerAddressPerMinute);
        var workers = Positive("--workers", "runs checked at once", new ServiceLimits().Workers);
        var queue = Positive("--queue", "runs that may wait for a worker", new ServiceLimits().QueueLength);
        // At 60 frames a second, 3600 stands for a run of one minute.
        var frameLimit = Positive("--frame-limit", "the longest run the board takes, in frames of 1/60 s", (int)BoardSettings.DefaultFrameLimit);
        var id = new Argument<string>("ID") { Description = "the board's id (a-z, 0-9, - and _)" };
        id.Validators.Add(result =>
        {
            if (!BoardId.IsValid(result.GetValueOrDefault<string>())) result.AddError($"\"{TextLimit.Cut(result.GetValueOrDefault<string>() ?? "")}\": {BoardId.Rule}.");
        });
        var name = new Argument<string>("NAME") { Description = "the player's name" };

        // The same option and argument instances are shared between commands, so one GetValue
        // below reads the store or the id whichever command was typed.
        var serve = new Command("serve", "answer the players on the boards of the store") { listen, store, certificate, certificateKey, proxy, maxReplay, perKey, perAddress, workers, queue };
        var create = new Command("create", "make a board") { id, store, frameLimit };
        var reset = new Command("reset", "empty a board of its players and runs") { id, store };
        var remove = new Command("remove", "take a player off a board") { id, name, store };
        var list = new Command("list", "the boards, with their players and runs") { store };
        var root = new RootCommand("The Skyhop board service and its host commands.") { serve, create, reset, remove, list };

        var parsing = new ParserConfiguration { ResponseFileTokenReplacer = null };
        ParseResult parsed = root.Parse(args, parsing);
        // Covers bad arguments as well as a bare "skyhop board" with no command. Both print the
        // help to stderr, which leaves stdout to real output.
        if (parsed.Errors.Count > 0 || parsed.CommandResult.Command == root && parsed.Action is null)
        {
            foreach (var error in parsed.Errors) stderr.WriteLine(TextLimit.Cut(error.Message, 300));
            stderr.WriteLine();
            root.Parse(["--help"], parsing).Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            return UsageError;
        }
        // No command here is given an action, so an action that is not the command's own comes
        // from a built-in option such as --help. It runs before the store is looked at, so help
        // works without one.
        if (parsed.CommandResult.Command == root || parsed.Action is not null && parsed.Action != parsed.CommandResult.Command.Action)
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });

        // The option wins over the environment variable.
        string? storeText = parsed.GetValue(store) ?? Environment.GetEnvironmentVariable(StoreChoice.EnvironmentVariable);
        if (!StoreChoice.TryRead(storeText, out string? storeError))
        {
            // Text given with --store has already passed the same test in its validator, so a
            // failure here means that nothing was given or that the variable's text is wrong.
            stderr.WriteLine(storeText is null ? $"Name the store with --store ({StoreChoice.Form}) or ${StoreChoice.EnvironmentVariable}." : $"{StoreChoice.EnvironmentVariable}: {storeError}");
            return UsageError;
        }
        Command command = parsed.CommandResult.Command;
        try
        {
            if (command == serve)
            {
                X509Certificate2? cert = null;
                Uri at = parsed.GetValue(listen)!;
                if (parsed.GetValue(certificate) is { } file)
                {
                    // LoadCertificate returns null for success and a reason for failure, so a
                    // match here is the failure.
                    if (LoadCertificate(file, parsed.GetValue(certificateKey), out cert) is { } why)
                    {
                        stderr.WriteLine("--certificate: " + why);
                        return UsageError;
                    }
                }
                if (at.Scheme == "https" && cert is null)
                {
                    stderr.WriteLine("--listen https:// needs --certificate FILE.");
                    return UsageError;
                }
                if (at.Scheme == "http" && cert is not null) at = new UriBuilder(at) { Scheme = "https" }.Uri;
                var proxies = new List<IPAddress>();
                foreach (string text in parsed.GetValue(proxy) ?? [])
                {
                    // Host names are refused because the forwarded-header check compares the
                    // connection's address with these and looks no names up.
                    if (!IPAddress.TryParse(text, out IPAddress? address))
                    {
                        stderr.WriteLine($"--proxy needs an IP address, not \"{TextLimit.Cut(text)}\".");
                        return UsageError;
                    }
                    proxies.Add(address);
                }
                // Built only after the usage checks have passed, so a mistyped option never opens
                // the store.
                var options = new ServiceOptions
                {
                    Listen = at,
                    Certificate = cert,
                    TrustedProxies = proxies,
                    Limits = new ServiceLimits
                    {
                        MaxReplayBytes = parsed.GetValue(maxReplay),
                        PostsPerKeyPerMinute = parsed.GetValue(perKey),
                        PostsPerAddressPerMinute = parsed.GetValue(perAddress),
                        Workers = parsed.GetValue(workers),
                        QueueLength = parsed.GetValue(queue),
                    },
                };
                using IBoardStore boards = StoreChoice.Open(storeText!);
                // GetResult rethrows the original exception rather than an AggregateException,
                // which lets the StoreUnavailableException handler below see it. Serve has
                // disposed the service by the time the store is disposed.
                return Serve(options, boards, check, stdout, stderr, stop).GetAwaiter().GetResult();
            }
            using IBoardStore opened = StoreChoice.Open(storeText!);
            // "list" declares no ID and leaves before this value would matter; the other commands
            // require one, so it is not null for them.
            string board = command == list ? "" : parsed.GetValue(id)!;
            if (command == create)
            {
                bool made = opened.CreateBoard(board, new BoardSettings(parsed.GetValue(frameLimit))).GetAwaiter().GetResult();
                stdout.WriteLine(made ? $"Board \"{board}\" made on {opened.Description}." : $"Board \"{board}\" is already there; nothing changed.");
                // A board that already exists gives 1, so a script can tell it from one just made.
                return made ? 0 : 1;
            }
            if (command == reset)
            {
                bool done = opened.Reset(board).GetAwaiter().GetResult();
                (done ? stdout : stderr).WriteLine(done ? $"Board \"{board}\" is empty now." : $"There is no board \"{board}\" on {opened.Description}.");
                return done ? 0 : 1;
            }
            if (command == remove)
            {
                // The name goes through the same Clean and Key steps as at sign-in, so what the
                // host types leads to the same stored player. The cleaned form is only for the
                // messages.
                string player = PlayerName.Clean(parsed.GetValue(name));
                bool done = opened.RemovePlayer(board, PlayerName.Key(player)).GetAwaiter().GetResult();
                (done ? stdout : stderr).WriteLine(done ? $"\"{player}\" is off board \"{board}\"; the name is free again." : $"Board \"{board}\" has no player \"{TextLimit.Cut(player)}\".");
                return done ? 0 : 1;
            }
            // Prints one JSON object a line, such as
            // {"id":"cave","players":3,"runs":5,"frameLimit":3600}, and nothing for an empty
            // store. The id is written unescaped, which works because BoardId allows no quotes or
            // backslashes.
            foreach (BoardInfo info in opened.List().GetAwaiter().GetResult())
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"id\":\"{info.Id}\",\"players\":{info.Players},\"runs\":{info.Runs},\"frameLimit\":{info.Settings.FrameLimit}}}"));
            return 0;
        }
        catch (StoreUnavailableException e)
        {
            stderr.WriteLine($"The store could not be used: {e.Message}.");
            return 1;
        }
    }

    /// <summary>
    /// Starts the service, then waits for one of two ends: the host's own shutdown or the caller's
    /// token. Returns 1 when it could not start listening and 0 after a stop.
    /// </summary>
    private static async Task<int> Serve(ServiceOptions options, IBoardStore boards, IRunCheck check, TextWriter stdout, TextWriter stderr, CancellationToken stop)
    {
        BoardService service;
        try
        {
            service = await BoardService.Start(options, boards, check, stdout);
        }
        catch (Exception e) when (e is IOException or ArgumentException or System.Net.Sockets.SocketException)
        {
            // Reached for a port already in use, and for a host that ListenAddress refuses with an
            // ArgumentException. Other failures pass through to the caller.
            stderr.WriteLine($"The service could not listen on {options.Listen}: {e.Message}");
            return 1;
        }
        await using (service)
        {
            // Printed after the start, so it shows the real port when port 0 was asked for. The
            // flush lets a program reading through a pipe see the address at once.
            stdout.WriteLine($"Skyhop boards on {service.Address} from {boards.Description}; Ctrl+C stops.");
            stdout.Flush();
            // The empty continuation turns the cancelled delay into a task that simply completes.
            // With the default token the delay never ends, and only the host's shutdown does.
            await Task.WhenAny(service.WaitForShutdown(), Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { }, TaskScheduler.Default));
        }
        return 0;
    }

    /// <summary>
    /// Returns null when the certificate is loaded, else the reason to show. The caller must not
    /// use the certificate when a reason comes back.
    /// </summary>
    private static string? LoadCertificate(string file, string? keyFile, out X509Certificate2? certificate)
    {
        certificate = null;
        if (!File.Exists(file)) return $"there is no file {TextLimit.Cut(file)}.";
        try
        {
            // The extension alone picks the format. For PEM a null key file means that the key is
            // in the certificate's own file; the password variable is read only for .pfx and .p12.
            string extension = Path.GetExtension(file).ToLowerInvariant();
            certificate = extension is ".pfx" or ".p12"
                ? X509CertificateLoader.LoadPkcs12FromFile(file, Environment.GetEnvironmentVariable(CertificatePasswordVariable))
                : X509Certificate2.CreateFromPemFile(file, keyFile);
            // A .pfx can load without its key, and a server cannot answer HTTPS with such a
            // certificate, so it is refused before listening.
            if (!certificate.HasPrivateKey) return "the certificate has no private key with it.";
            return null;
        }
        catch (CryptographicException e)
        {
            return $"{TextLimit.Cut(file)} could not be read as a certificate with its key: {e.Message}";
        }
    }

    /// <summary>
    /// Makes an option for a whole number from 1 to int.MaxValue; the fallback applies when the
    /// option is not given.
    /// </summary>
    private static Option<int> Positive(string name, string description, int fallback)
    {
        var option = new Option<int>(name) { Description = description, HelpName = "n", DefaultValueFactory = _ => fallback };
        option.CustomParser = result =>
        {
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // NumberStyles.None takes digits only, so "+5", "1,000" and " 5" fail, as does
            // 3000000000 because it overflows an int. "0" parses but falls to the lower bound.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value >= 1) return value;
            result.AddError($"{name} needs a whole number of at least 1, not \"{TextLimit.Cut(text)}\".");
            // Only fills the return value: the error just added ends Run before the option is
            // read.
            return fallback;
        };
        return option;
    }
}
