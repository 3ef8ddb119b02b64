namespace Kiln.Shell.Resources;

/// <summary>
/// Writes files so that a reader never sees half of one: the bytes go to a temporary file beside the
/// target, which replaces the target only once it is complete. A failure removes the temporary file
/// and leaves the target as it was. Safe from any thread for different targets.
/// </summary>
public static class AtomicFile
{
    private static long _counter;

    /// <summary>True when the file system refused a write for want of space (errno ENOSPC on Linux and macOS,
    /// ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows).</summary>
    public static bool IsDiskFull(IOException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 0x70 or 0x27 : ex.HResult == 28;
    }

    /// <summary>Creates the folder of <paramref name="path"/> if needed, lets <paramref name="write"/> fill a
    /// temporary file and moves it into place.</summary>
    public static void Write(string path, Action<FileStream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _counter)}.tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                write(fs);
                fs.Flush();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, fs => fs.Write(copy));
    }

    /// <summary>Writes the bytes unless the file already holds exactly them; true when it wrote.</summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (File.Exists(path))
        {
            var info = new FileInfo(path);
            if (info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        }
        Write(path, fs => fs.Write(bytes));
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
