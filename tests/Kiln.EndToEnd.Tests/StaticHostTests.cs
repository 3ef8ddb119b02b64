/*
 * Builds the sample content with a loopback HTTP address inside it, copies the server output under
 * an nginx root, and runs the headless client in this process against that server with an empty
 * packaged manifest. The test then compares three records: the client's log lines, the version
 * list in the build output and nginx's access log. One temporary directory holds the build, the
 * site, the client's data and nginx's own files. The port is chosen before the build because the
 * address becomes part of the built config.txt.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kiln.Client;
using Kiln.ContentBuilder;
using Kiln.Engine.Services;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.EndToEnd.Tests;

/// <summary>
/// The server tree built with a public address, copied as it is to a third-party static web server (nginx), serves
/// an installed client with nothing unpacked: its first run downloads every file from there.
/// </summary>
public sealed class StaticHostTests
{
    private const string Nginx = "/usr/sbin/nginx";

    /// <summary>
    /// The skip reason is set while the attribute is constructed, so a machine without nginx
    /// reports the test as skipped, not failed.
    /// </summary>
    public sealed class NginxFactAttribute : FactAttribute
    {
        public NginxFactAttribute()
        {
            if (!File.Exists(Nginx)) Skip = "nginx is not installed (Debian package nginx; .ci/run installs it).";
        }
    }

    [NginxFact]
    public async Task A_tree_built_for_a_public_address_serves_a_first_run_from_nginx()
    {
        var root = Path.Combine(Path.GetTempPath(), "kiln-static-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Process? nginx = null;
        try
        {
            int port = FreePort();
            string address = $"http://127.0.0.1:{port}";
            var build = Path.Combine(root, "build");
            ContentBuild.Run(new ContentBuildOptions
            {
                ContentDirectory = Path.Combine(SampleContent.RepositoryRoot, "game"),
                OutputDirectory = build,
                Version = GameManager.ProductVersion,
                PublicBaseAddress = address + "/kiln/",
            });
            var config = File.ReadAllText(Path.Combine(build, "server", GameManager.ProductVersion, "config.txt"));
            Assert.Contains($"ASSET#{address}/kiln/{GameManager.ProductVersion}/\n", config);

            // The web server's tree is a plain copy of the built one, under a path of its own.
            var site = Path.Combine(root, "site");
            CopyTree(Path.Combine(build, "server"), Path.Combine(site, "kiln"));

            // An installed client whose package holds no resources at all.
            var packaged = Path.Combine(root, "packaged");
            Directory.CreateDirectory(Path.Combine(packaged, "assets"));
            File.Copy(Path.Combine(build, "packaged", ProductSettings.FileName), Path.Combine(packaged, ProductSettings.FileName));
            // The empty manifest is built with the KEY from the same settings file the client is
            // given, so both work with one key.
            var key = ProductSettings.Load(Path.Combine(packaged, ProductSettings.FileName)).KEY;
            var (manifest, _) = PackedTree.Build([], key, 1 << 20);
            File.WriteAllBytes(Path.Combine(packaged, "assets", AssetMap.FileName), manifest);

            nginx = StartNginx(root, site, port);
            await WaitForPort(port, nginx);

            var lines = new List<string>();
            // The lock lets the handler be called from whichever thread logs a message.
            void Listen(LogLevel level, string text)
            {
                lock (lines) lines.Add(text);
            }
            // The subscription outlives this method unless it is removed, so the finally block
            // takes it off even when the client throws; later runs in this process would otherwise
            // still add to this list.
            EngineLog.MessageLogged += Listen;
            int rc;
            try
            {
                // Running in-process is what lets the event above see the client's messages. The
                // frame limit ends the run, and the data directory lies under the temporary root,
                // so no earlier download can satisfy the update.
                rc = ClientApp.Run(ClientOptions.Parse(["--headless", "--frames", "300", "--packaged", packaged,
                    "--config", address + "/kiln", "--data-dir", Path.Combine(root, "data")]));
            }
            finally
            {
                EngineLog.MessageLogged -= Listen;
            }
            string log;
            lock (lines) log = string.Join('\n', lines);
            Assert.True(rc == 0, log);
            Assert.Contains("title screen shown", log);

            var fetched = lines.Where(l => l.StartsWith("Update file: ", StringComparison.Ordinal))
                .Select(l => l["Update file: ".Length..].Split('?')[0]).ToHashSet();
            var versionList = Path.Combine(build, "server", GameManager.ProductVersion, "android", AppConst.VerionName);
            // The file name is the part of each line before the first '|'. Names starting with
            // "lua32" are left out, so the test demands nothing of them.
            var expected = File.ReadAllLines(versionList).Where(l => l.Length > 0).Select(l => l.Split('|')[0])
                .Where(n => !n.StartsWith("lua32", StringComparison.Ordinal))
                .Select(n => $"{address}/kiln/{GameManager.ProductVersion}/android/{n}").ToList();
            // Assert.All passes on an empty list, so without this check an empty version list
            // would prove nothing.
            Assert.NotEmpty(expected);
            Assert.All(expected, e => Assert.Contains(e, fetched));

            // Every request reached nginx and was answered from the copied tree.
            var access = File.ReadAllLines(Path.Combine(root, "access.log"));
            Assert.Contains(access, l => l.Contains($"/kiln/{GameManager.ProductVersion}/config.txt", StringComparison.Ordinal));
            // In nginx's default log format the status follows the quoted request, as in "GET /x
            // HTTP/1.1" 200 512, so the closing quote in the pattern ties 200 to the status and
            // not to a size. One 404 fails the test.
            Assert.All(access, l => Assert.Contains("\" 200 ", l));
        }
        finally
        {
            // nginx is null when a step before its start failed. It has to be gone before the
            // delete, because it keeps its logs open in that directory; the whole process tree is
            // killed to include the worker.
            if (nginx is not null && !nginx.HasExited)
            {
                nginx.Kill(entireProcessTree: true);
                await nginx.WaitForExitAsync();
            }
            try
            {
                // An IOException here is swallowed so that a leftover directory does not hide the
                // test's own result.
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Keeps nginx's pid file, logs and temporary paths under the test's root, so it needs no
    /// system directories. With "daemon off" the started process stays the server itself, which is
    /// what makes HasExited and Kill meaningful to the callers.
    /// </summary>
    private static Process StartNginx(string root, string site, int port)
    {
        var conf = Path.Combine(root, "nginx.conf");
        // nginx drops its workers to another user when started by root; tell it to keep root, which can read the tree.
        string user = Environment.UserName == "root" ? "user root;\n" : "";
        // The raw string has two dollar signs, so single braces are nginx's own blocks and only
        // double braces insert values.
        File.WriteAllText(conf, $$"""
            {{user}}daemon off;
            worker_processes 1;
            pid {{root}}/nginx.pid;
            error_log {{root}}/error.log;
            events { worker_connections 64; }
            http {
              access_log {{root}}/access.log;
              client_body_temp_path {{root}}/tmp-body;
              proxy_temp_path {{root}}/tmp-proxy;
              fastcgi_temp_path {{root}}/tmp-fastcgi;
              uwsgi_temp_path {{root}}/tmp-uwsgi;
              scgi_temp_path {{root}}/tmp-scgi;
              types { text/plain txt; }
              default_type application/octet-stream;
              server {
                listen 127.0.0.1:{{port}};
                root {{site}};
              }
            }
            """);
        var psi = new ProcessStartInfo(Nginx) { RedirectStandardError = true, RedirectStandardOutput = true };
        // The -e option names the error log nginx uses before it has read the configuration;
        // without it nginx would first try its built-in log path.
        foreach (var a in new[] { "-p", root, "-c", conf, "-e", Path.Combine(root, "error.log") }) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("nginx did not start");
    }

    /// <summary>
    /// Tries up to 100 times with 50 ms between refused connections, about five seconds of waiting.
    /// The exit check comes first in each round, so a bad configuration is reported with nginx's
    /// own error text and not as a timeout.
    /// </summary>
    private static async Task WaitForPort(int port, Process nginx)
    {
        for (int i = 0; i < 100; i++)
        {
            if (nginx.HasExited) throw new InvalidOperationException("nginx exited: " + await nginx.StandardError.ReadToEndAsync());
            try
            {
                using var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new TimeoutException($"nginx is not listening on port {port}");
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port. The real number is known only after Start, and
        // the listener closes on return so that nginx can bind the port.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them, and the target itself is
        // created separately since the listing holds only subfolders. Files are not overwritten,
        // so the target must not already contain them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
