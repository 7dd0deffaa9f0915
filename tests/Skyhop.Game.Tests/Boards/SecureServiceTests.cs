/*
 * Runs the board service in-process over HTTPS with a self-signed certificate made on the spot,
 * then calls it with two clients. The first accepts that one certificate by thumbprint and polls
 * until the service answers, which proves it is up. Only then does the game's own client try to
 * join, so its failure can be put down to trust and not to a service still starting.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Skyhop.Board;
using Skyhop.Desktop.Services;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Boards;

/// <summary>The service over HTTPS with the host's certificate, and a game that does not trust a certificate saying so.</summary>
public sealed class SecureServiceTests
{
    [Fact]
    public async Task Serve_with_a_pem_certificate_answers_over_https_and_an_untrusted_certificate_is_named()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The host is an IP address, so it goes in as an address entry; the name then matches and
        // only the self-signed issuer is left to object to.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        string folder = TempFolder.Create();
        string pem = Path.Combine(folder, "board.pem");
        // Certificate and private key share one PEM file because serve is given a single path.
        File.WriteAllText(pem, certificate.ExportCertificatePem() + "\n" + key.ExportPkcs8PrivateKeyPem());
        string store = "sqlite:" + Path.Combine(folder, "boards.db");
        Assert.Equal(0, BoardProgram.Run(["create", "classroom", "--store", store], TextWriter.Null, TextWriter.Null, new RefusingCheck()));
        int port = FreePort();
        using var stop = new CancellationTokenSource();
        var log = new StringWriter();
        // Run returns its exit code only when serving ends, so it gets its own task; the writer is
        // synchronized because the service logs from other threads.
        Task<int> serving = Task.Run(() => BoardProgram.Run(["serve", "--listen", $"https://127.0.0.1:{port}", "--store", store, "--certificate", pem],
            TextWriter.Synchronized(log), TextWriter.Null, new RefusingCheck(), stop.Token));

        using var trusting = new HttpClient(new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, shown, _, _) => shown?.Thumbprint == certificate.Thumbprint,
        });
        // Stays null if serve exits early or all 400 tries fail, and the status assertion then
        // fails.
        HttpStatusCode? health = null;
        for (int i = 0; i < 400 && health is null && !serving.IsCompleted; i++)
        {
            try { health = (await trusting.GetAsync($"https://127.0.0.1:{port}/health")).StatusCode; }
            catch (HttpRequestException) { await Task.Delay(25); }
        }
        Assert.True(BoardAddress.TryParse($"https://127.0.0.1:{port}/boards/classroom", out BoardAddress? address, out _));
        using var game = new ServiceLeaderboard(address, new PlayerKey(TempFolder.Create()), TimeSpan.FromSeconds(30));
        var untrusted = Assert.Throws<LeaderboardUnavailableException>(() => game.Join("ada"));
        stop.Cancel();

        Assert.Equal(HttpStatusCode.OK, health);
        Assert.Equal($"The board at https://127.0.0.1:{port}/boards/classroom showed a certificate this computer does not trust.", untrusted.Message);
        Assert.Equal(0, await serving);
        Assert.Contains($"Skyhop boards on https://127.0.0.1:{port}/", log.ToString());
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port, which must be read before Stop and released for
    /// the service to bind.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
