/*
 * Runs the deployed nginx site in front of test servers. StartAsync reads the site file, rewrites
 * its ports, upstream servers, certificate paths, log paths and rate limits for this run, writes
 * the result to a temp folder and starts nginx on it. It returns once a health request through the
 * site succeeds; otherwise it cleans up and throws with nginx's error log. The instance owns the
 * process, the folder and the certificate until DisposeAsync stops nginx and removes them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;

namespace Akuru.Server.Tests;

/// <summary>
/// A private nginx on loopback ports running the deploy folder's site (deploy/nginx-akuru.conf) over the given
/// servers, with a certificate made for the run and its configuration in a temp folder. Besides the site's TLS
/// port it has one plain port per server, for a test that must reach one of them. The test's client stands
/// where a load balancer would: nginx takes the player's address from its X-Forwarded-For, as the site then
/// passes it on.
/// </summary>
public sealed partial class NginxProxy : IAsyncDisposable
{
    public const string Program = "/usr/sbin/nginx";
    private readonly Process process;
    private readonly string folder;

    private NginxProxy(Process process, string folder, Uri site, IReadOnlyList<Uri> direct, X509Certificate2 certificate)
    {
        this.process = process;
        this.folder = folder;
        Site = site;
        Direct = direct;
        Certificate = certificate;
    }

    public static string? Unavailable => File.Exists(Program) ? null : "nginx is not installed; scripts/test-setup installs it";

    /// <summary>The site's HTTPS address, balanced over every server.</summary>
    public Uri Site { get; }
    /// <summary>One plain address per server, in the order given.</summary>
    public IReadOnlyList<Uri> Direct { get; }
    /// <summary>
    /// Holds the public part only, which is enough for clients to compare thumbprints; nginx reads
    /// the private key from the folder.
    /// </summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>A client of the site that trusts this run's certificate and no other.</summary>
    public HttpClient Client(Uri address) => new(new HttpClientHandler
    {
        ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented != null && presented.Thumbprint == Certificate.Thumbprint,
    })
    { BaseAddress = address, Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// The servers must already be up and healthy: a refused connection is tried again, but an
    /// answer with an error status ends the start at once.
    /// </summary>
    public static async Task<NginxProxy> StartAsync(IReadOnlyList<Uri> servers)
    {
        var folder = Directory.CreateTempSubdirectory("akuru-nginx-").FullName;
        // nginx's workers run as an unprivileged user when started by root: they must reach the folder.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var certificate = MakeCertificate(folder);
        var tls = FreePort();
        // Kept in the order of the servers, since the same index pairs a port with its server in
        // the configuration and in Direct.
        var direct = servers.Select(_ => FreePort()).ToList();

        // Starting from the deployed file means the tests exercise the real site's rules. The
        // plain replacements below change nothing when their text is not found, so a changed
        // listen, least_conn or server_name line there needs the same change here.
        var site = File.ReadAllText(Path.Combine(RepositoryRoot(), "deploy", "nginx-akuru.conf"));
        // The file's own upstream servers go first: the lines added next have the same shape and
        // would be removed too if the order were turned round.
        site = UpstreamServer().Replace(site, "");
        site = site.Replace("least_conn;", "least_conn;\n" + string.Concat(servers.Select(s => $"    server 127.0.0.1:{s.Port} max_fails=3 fail_timeout=10s;\n")));
        // Ports 80 and 443 become free loopback ports, so the run needs no special rights and
        // several can go side by side. The IPv6 listeners are dropped.
        site = site.Replace("listen 80;", $"listen 127.0.0.1:{FreePort()};").Replace("listen [::]:80;", "")
            .Replace("listen 443 ssl http2;", $"listen 127.0.0.1:{tls} ssl http2;").Replace("listen [::]:443 ssl http2;", "");
        site = CertificateLine().Replace(site, $"ssl_certificate {folder}/cert.pem;");
        site = KeyLine().Replace(site, $"ssl_certificate_key {folder}/key.pem;");
        site = site.Replace("/var/log/nginx/", folder + "/");
        // The tests send bursts from one machine: the cluster's limits are the site's, only wider.
        site = Rate().Replace(site, "rate=100000r/s");
        site = site.Replace("server_name leaderboard.example.org;", "server_name leaderboard.example.org;\n    set_real_ip_from 127.0.0.1;\n    real_ip_header X-Forwarded-For;");
        File.WriteAllText(Path.Combine(folder, "site.conf"), site);

        // In this raw string doubled braces are C# values and single braces belong to nginx. By
        // the time the header is set, $remote_addr is the address taken from X-Forwarded-For, so
        // the server gets that one address and not a chain.
        var ones = string.Concat(servers.Select((s, k) => $$"""
                server {
                    listen 127.0.0.1:{{direct[k]}};
                    set_real_ip_from 127.0.0.1;
                    real_ip_header X-Forwarded-For;
                    location / {
                        proxy_pass http://127.0.0.1:{{s.Port}};
                        proxy_set_header X-Forwarded-For $remote_addr;
                    }
                }

            """));
        // With "daemon off" the started process stays the nginx master, so its id can be signalled
        // and its exit means nginx has ended. The temp paths move into the folder because the
        // built-in ones may not be writable for the user running the tests.
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            daemon off;
            worker_processes 2;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log;
            events { worker_connections 1024; }
            http {
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                access_log off;
                include {{folder}}/site.conf;
            {{ones}}
            }
            """);

        var start = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-p", folder, "-c", Path.Combine(folder, "nginx.conf") }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // The output is thrown away but must be read, or a full pipe would stall nginx. What went
        // wrong is taken from error.log instead.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Made before nginx is known to work, so that a failed start can be cleaned up through the
        // same DisposeAsync.
        var proxy = new NginxProxy(process, folder, new Uri($"https://127.0.0.1:{tls}/"), direct.Select(p => new Uri($"http://127.0.0.1:{p}/")).ToList(), certificate);
        using var http = proxy.Client(proxy.Site);
        // Allows 100 retries with 100 ms between them, about ten seconds besides the requests
        // themselves. An nginx that has exited ends the wait early.
        for (var tries = 0; ; tries++)
        {
            try
            {
                if ((await http.GetAsync("/health/live")).IsSuccessStatusCode) return proxy;
            }
            catch (HttpRequestException) when (tries < 100 && !process.HasExited)
            {
                await Task.Delay(100);
                continue;
            }
            catch (HttpRequestException)
            {
            }
            // Read before DisposeAsync, which deletes the folder with the log in it.
            var log = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : "";
            await proxy.DisposeAsync();
            throw new InvalidOperationException("nginx did not start: " + log);
        }
    }

    /// <summary>
    /// Writes cert.pem and key.pem for nginx and returns the certificate without its key.
    /// </summary>
    private static X509Certificate2 MakeCertificate(string folder)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // The start lies five minutes back so that a small clock difference does not make the
        // certificate not yet valid.
        var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        File.WriteAllText(Path.Combine(folder, "cert.pem"), certificate.ExportCertificatePem());
        File.WriteAllText(Path.Combine(folder, "key.pem"), key.ExportPkcs8PrivateKeyPem());
        return X509CertificateLoader.LoadCertificate(certificate.RawData);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the site file, so it works at
    /// whatever depth the build output lies.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "deploy", "nginx-akuru.conf"))) return dir.FullName;
        throw new InvalidOperationException("the repository's deploy folder is not above " + AppContext.BaseDirectory);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. The listener closes on return, which frees the port for
        // nginx to bind.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // QUIT: nginx's graceful stop, for the master and its workers.
            using (var quit = Process.Start("kill", ["-QUIT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await quit.WaitForExitAsync();
            // A graceful stop waits for open requests, so after ten seconds the whole process tree
            // is killed instead.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try { await process.WaitForExitAsync(wait.Token); }
            catch (OperationCanceledException) { process.Kill(entireProcessTree: true); }
        }
        process.Dispose();
        Certificate.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"^\s*server 127\.0\.0\.1:\d+ [^\n]*\n", RegexOptions.Multiline)]
    private static partial Regex UpstreamServer();

    /// <summary>
    /// The space after the name keeps this from matching ssl_certificate_key, which has its own
    /// pattern.
    /// </summary>
    [GeneratedRegex(@"ssl_certificate [^;]+;")]
    private static partial Regex CertificateLine();

    [GeneratedRegex(@"ssl_certificate_key [^;]+;")]
    private static partial Regex KeyLine();

    /// <summary>
    /// Matches limits per second, such as rate=20r/s; one given per minute would stay as it is.
    /// </summary>
    [GeneratedRegex(@"rate=\d+r/s")]
    private static partial Regex Rate();
}
