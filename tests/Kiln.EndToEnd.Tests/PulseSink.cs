using System.Diagnostics;

namespace Kiln.EndToEnd.Tests;

/// <summary>
/// A private PulseAudio daemon with one null sink: a sound device with a real clock that plays into
/// nothing, whose monitor can be recorded. It lives in a temporary folder (its socket, runtime and state
/// files, no cookie, no autospawn, no D-Bus, no X11) and is killed on dispose, so it never meets the
/// machine's own sound set-up. Clients reach it through <see cref="ClientEnvironment"/>.
/// </summary>
public sealed class PulseSink : IDisposable
{
    /// <summary>Samples a second of <see cref="Record"/> (mono, 16 bits).</summary>
    public const int Rate = 44100;

    private const string SinkName = "kiln_test";
    private const string Packages = "the Debian packages pulseaudio and pulseaudio-utils (listed in .ci/packages/sound.txt)";

    private readonly string _dir;
    private readonly Process _daemon;
    private readonly List<string> _daemonLog = new();

    private PulseSink(string dir, Process daemon)
    {
        _dir = dir;
        _daemon = daemon;
    }

    /// <summary>What a child process needs to play into this sink and nowhere else.</summary>
    public IReadOnlyDictionary<string, string> ClientEnvironment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = "unix:" + Path.Combine(_dir, "native"),
        ["PULSE_CLIENTCONFIG"] = Path.Combine(_dir, "client.conf"),
        ["PULSE_COOKIE"] = Path.Combine(_dir, "cookie"),
        ["PULSE_RUNTIME_PATH"] = Path.Combine(_dir, "run"),
    };

    /// <summary>Starts the daemon and waits (bounded) until its socket answers. A missing program or a
    /// daemon that does not come up fails with one message naming the packages.</summary>
    public static async Task<PulseSink> StartAsync()
    {
        string daemonPath = FindProgram("pulseaudio");
        FindProgram("parec");
        // A short folder name: the socket path must stay under the 108 bytes a Unix socket allows
        // (a long TMPDIR gives way to /tmp).
        string name = "kiln-pa-" + Guid.NewGuid().ToString("N")[..12];
        var dir = Path.Combine(Path.GetTempPath(), name);
        if (Path.Combine(dir, "native").Length > 100) dir = Path.Combine("/tmp", name);
        foreach (var sub in new[] { "run", "state", "config" }) Directory.CreateDirectory(Path.Combine(dir, sub));
        File.WriteAllText(Path.Combine(dir, "client.conf"), "autospawn = no\n");
        File.WriteAllText(Path.Combine(dir, "default.pa"), $"""
            load-module module-null-sink sink_name={SinkName} rate={Rate} channels=2
            set-default-sink {SinkName}
            load-module module-native-protocol-unix auth-anonymous=1 socket={Path.Combine(dir, "native")}

            """);
        var psi = new ProcessStartInfo(daemonPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -n: no system configuration, only the script below. It stays up while idle and never forks.
        string[] args =
        [
            "-n", "-F", Path.Combine(dir, "default.pa"), "--daemonize=no", "--system=false", "--disallow-exit",
            "--exit-idle-time=-1", "--use-pid-file=no", "--realtime=no", "--high-priority=no", "--log-target=stderr",
        ];
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = dir;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(dir, "run");
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "run");
        psi.Environment["PULSE_STATE_PATH"] = Path.Combine(dir, "state");
        psi.Environment["PULSE_CLIENTCONFIG"] = Path.Combine(dir, "client.conf");
        // No session bus and no display: it would otherwise try to start a bus of its own.
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(dir, "no-bus");
        psi.Environment.Remove("DISPLAY");
        var daemon = new Process { StartInfo = psi };
        var sink = new PulseSink(dir, daemon);
        daemon.OutputDataReceived += (_, e) => sink.AddLog(e.Data);
        daemon.ErrorDataReceived += (_, e) => sink.AddLog(e.Data);
        daemon.Start();
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();
        var socket = Path.Combine(dir, "native");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && !daemon.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(50);
        if (!File.Exists(socket))
        {
            string why = daemon.HasExited ? $"it exited with {daemon.ExitCode}" : "its socket did not appear within 10 s";
            string log = sink.Log();
            sink.Dispose();
            Assert.Fail($"The PulseAudio daemon of the sound test did not start ({why}); it needs {Packages}.\n{log}");
        }
        return sink;
    }

    /// <summary>Starts recording the sink's monitor; <see cref="Recording.Stop"/> gives the samples.</summary>
    public async Task<Recording> RecordAsync()
    {
        var psi = new ProcessStartInfo(FindProgram("parec")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--device=" + SinkName + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20", "--raw" })
            psi.ArgumentList.Add(a);
        foreach (var (key, value) in ClientEnvironment) psi.Environment[key] = value;
        var recording = new Recording(new Process { StartInfo = psi });
        await recording.StartedAsync(Log);
        return recording;
    }

    /// <summary>The daemon's own log so far.</summary>
    public string Log()
    {
        lock (_daemonLog) return string.Join('\n', _daemonLog);
    }

    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited)
            {
                _daemon.Kill(entireProcessTree: true);
                _daemon.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It never started.
        }
        _daemon.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void AddLog(string? line)
    {
        if (line is not null) lock (_daemonLog) _daemonLog.Add(line);
    }

    private static string FindProgram(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        Assert.Fail($"The sound test needs {Packages}: the program '{name}' is not installed.");
        return name;
    }

    /// <summary>parec writing the monitor's samples to its output, read as they come.</summary>
    public sealed class Recording : IDisposable
    {
        private readonly Process _process;
        private readonly MemoryStream _bytes = new();
        private Task? _reader;

        internal Recording(Process process) => _process = process;

        /// <summary>Samples received so far.</summary>
        public int Samples
        {
            get
            {
                lock (_bytes) return (int)(_bytes.Length / 2);
            }
        }

        internal async Task StartedAsync(Func<string> daemonLog)
        {
            _process.Start();
            var error = _process.StandardError.ReadToEndAsync();
            _reader = Task.Run(async () =>
            {
                var buffer = new byte[8192];
                var output = _process.StandardOutput.BaseStream;
                int n;
                while ((n = await output.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                    lock (_bytes) _bytes.Write(buffer, 0, n);
            });
            // The monitor runs on the sink's clock, silence included: data flowing means it records.
            var clock = Stopwatch.StartNew();
            while (Samples < Rate / 10 && !_process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(20);
            if (Samples < Rate / 10)
            {
                string why = _process.HasExited ? "parec exited: " + await error : "no samples came within 10 s";
                Dispose();
                Assert.Fail($"Recording the PulseAudio sink failed ({why}).\n{daemonLog()}");
            }
        }

        /// <summary>Ends the recording and gives its samples from -1 to 1.</summary>
        public async Task<float[]> StopAsync()
        {
            if (!_process.HasExited) _process.Kill();
            await _process.WaitForExitAsync();
            if (_reader is not null) await _reader;
            byte[] raw;
            lock (_bytes) raw = _bytes.ToArray();
            var samples = new float[raw.Length / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(raw, i * 2) / 32768f;
            return samples;
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited) _process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
            _bytes.Dispose();
        }
    }
}
