using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Kiln.Engine.Video;

/// <summary>
/// A movie file decoded by the ffmpeg program (Debian package ffmpeg) on a background thread: RGBA
/// frames scaled to fit a box, and the sound as a WAV. Nothing blocks the main thread: it polls
/// <see cref="State"/> and takes frames as they are due. A missing program or file, or a file that is
/// not a movie, ends in <see cref="MovieState.Failed"/> with <see cref="Error"/> saying which.
/// </summary>
public sealed class FfmpegMovie : IDisposable
{
    /// <summary>Largest sound kept for a movie (about ten minutes of 44.1 kHz stereo).</summary>
    public const int MaxAudioBytes = 100 << 20;

    private readonly BlockingCollection<byte[]> _frames = new(boundedCapacity: 4);
    private readonly ConcurrentBag<byte[]> _spare = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Process> _processes = new();
    private volatile MovieState _state = MovieState.Starting;
    // The queue and the token are used by the caller and by the decoder thread; the last of the two to
    // let go frees them, so neither ever touches a disposed one.
    private int _holders = 2;
    private int _disposed;

    private FfmpegMovie(string path) => Path = path;

    public string Path { get; }

    public MovieState State => _state;

    /// <summary>Why the movie failed; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>Size of the frames, once <see cref="State"/> is past <see cref="MovieState.Starting"/>.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Frames per second.</summary>
    public double FrameRate { get; private set; } = 25;

    /// <summary>The movie's sound as a 44.1 kHz stereo WAV, or null when it has none.</summary>
    public byte[]? AudioWav { get; private set; }

    /// <summary>True once every frame has been decoded (the queue may still hold some).</summary>
    public bool DecodingDone { get; private set; }

    /// <summary>Starts decoding <paramref name="path"/>, frames fitting <paramref name="maxWidth"/> x <paramref name="maxHeight"/>.</summary>
    public static FfmpegMovie Start(string path, int maxWidth, int maxHeight)
    {
        ArgumentNullException.ThrowIfNull(path);
        var movie = new FfmpegMovie(path);
        var thread = new Thread(() => movie.Run(Math.Max(2, maxWidth), Math.Max(2, maxHeight))) { IsBackground = true, Name = "movie decoder" };
        thread.Start();
        return movie;
    }

    /// <summary>Folders searched for ffmpeg instead of PATH (tests); null searches PATH.</summary>
    public static string? ToolPath { get; set; }

    /// <summary>The full path of a program found on <see cref="ToolPath"/> or PATH, or null.</summary>
    public static string? FindTool(string name)
    {
        var paths = (ToolPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var dir in paths)
        {
            var candidate = System.IO.Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
            if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")) return candidate + ".exe";
        }
        return null;
    }

    /// <summary>The next decoded frame (Width x Height RGBA, row 0 at the top), or false when none is ready.
    /// Give the buffer back with <see cref="Recycle"/> once it is copied.</summary>
    public bool TryTakeFrame(out byte[] frame) => _frames.TryTake(out frame!);

    public void Recycle(byte[] frame)
    {
        if (frame.Length == Width * Height * 4) _spare.Add(frame);
    }

    /// <summary>True when a frame is queued.</summary>
    public bool HasFrame => _frames.Count > 0;

    private void Run(int maxWidth, int maxHeight)
    {
        try
        {
            if (!File.Exists(Path)) throw new MovieException($"the file '{Path}' does not exist");
            var ffmpeg = FindTool("ffmpeg");
            var ffprobe = FindTool("ffprobe");
            if (ffmpeg is null || ffprobe is null) throw new MovieException("ffmpeg is not installed (the Debian package ffmpeg plays movies)");
            Probe(ffprobe, maxWidth, maxHeight);
            AudioWav = ReadAudio(ffmpeg);
            _state = MovieState.Playing;
            ReadFrames(ffmpeg);
            DecodingDone = true;
        }
        catch (MovieException ex)
        {
            Fail(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or System.ComponentModel.Win32Exception or InvalidOperationException or FormatException)
        {
            if (!_stop.IsCancellationRequested) Fail(ex.Message);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _frames.CompleteAdding();
            LetGo();
        }
    }

    private void LetGo()
    {
        if (Interlocked.Decrement(ref _holders) != 0) return;
        _frames.Dispose();
        _stop.Dispose();
    }

    private void Fail(string error)
    {
        Error = error;
        _state = MovieState.Failed;
    }

    private void Probe(string ffprobe, int maxWidth, int maxHeight)
    {
        var (output, code) = RunToEnd(ffprobe, ["-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate", "-of", "default=noprint_wrappers=1", "--", Path], 1 << 16);
        var values = System.Text.Encoding.UTF8.GetString(output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        if (code != 0 || !values.TryGetValue("width", out var ws) || !values.TryGetValue("height", out var hs)
            || !int.TryParse(ws, CultureInfo.InvariantCulture, out int w) || !int.TryParse(hs, CultureInfo.InvariantCulture, out int h) || w <= 0 || h <= 0)
        {
            throw new MovieException($"'{Path}' is not a movie ffmpeg can read");
        }
        if (values.TryGetValue("avg_frame_rate", out var rate))
        {
            var parts = rate.Split('/');
            if (parts.Length == 2 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out var n) && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var d) && d > 0 && n / d is > 1 and < 121)
                FrameRate = n / d;
        }
        double scale = Math.Min(1.0, Math.Min((double)maxWidth / w, (double)maxHeight / h));
        Width = Math.Max(2, (int)(w * scale) & ~1);
        Height = Math.Max(2, (int)(h * scale) & ~1);
    }

    private byte[]? ReadAudio(string ffmpeg)
    {
        var (wav, code) = RunToEnd(ffmpeg, ["-v", "error", "-nostdin", "-i", Path, "-vn", "-ac", "2", "-ar", "44100", "-f", "wav", "pipe:1"], MaxAudioBytes);
        return code == 0 && wav.Length > 44 ? wav : null;
    }

    private void ReadFrames(string ffmpeg)
    {
        using var p = Launch(ffmpeg, ["-v", "error", "-nostdin", "-i", Path, "-an", "-vf", $"scale={Width}:{Height}", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
        var stream = p.StandardOutput.BaseStream;
        int size = Width * Height * 4;
        while (!_stop.IsCancellationRequested)
        {
            var frame = _spare.TryTake(out var b) ? b : new byte[size];
            int got = 0;
            while (got < size)
            {
                int n = stream.Read(frame, got, size - got);
                if (n == 0) break;
                got += n;
            }
            if (got < size) break;
            _frames.Add(frame, _stop.Token);
        }
        if (!_stop.IsCancellationRequested) p.WaitForExit();
    }

    private (byte[] Output, int ExitCode) RunToEnd(string program, string[] args, int maxBytes)
    {
        using var p = Launch(program, args);
        using var buffer = new MemoryStream();
        var chunk = new byte[65536];
        int n;
        while ((n = p.StandardOutput.BaseStream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new MovieException($"'{Path}' gives more than {maxBytes} bytes of {System.IO.Path.GetFileName(program)} output");
            buffer.Write(chunk, 0, n);
        }
        p.WaitForExit();
        return (buffer.ToArray(), p.ExitCode);
    }

    private Process Launch(string program, string[] args)
    {
        // The file name goes in as one argument of its own: no shell ever sees it.
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new MovieException($"{program} could not be started");
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        lock (_processes) _processes.Add(p);
        if (_stop.IsCancellationRequested) Kill(p);
        return p;
    }

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
        }
    }

    /// <summary>Stops decoding and ends the ffmpeg processes this movie started. Extra calls do nothing.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        lock (_processes)
        {
            foreach (var p in _processes) Kill(p);
        }
        while (_frames.TryTake(out _))
        {
        }
        LetGo();
    }

    private sealed class MovieException(string message) : Exception(message);
}

/// <summary>Where a movie's decoding stands.</summary>
public enum MovieState
{
    Starting,
    Playing,
    Failed,
}
