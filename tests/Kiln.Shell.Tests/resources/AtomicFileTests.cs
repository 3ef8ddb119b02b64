/*
 * Checks in a temporary directory that AtomicFile replaces a file completely or not at all, skips
 * writes that change nothing and recognises a full disk among I/O errors.
 */
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = ResourceFixtures.NewTempDir("atomic");

    public void Dispose() => ResourceFixtures.DeleteDir(_dir);

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_and_no_temporary_one()
    {
        // The "sub" folder does not exist yet, so the first write also has to create it.
        var path = Path.Combine(_dir, "sub", "file.ab");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Throws<IOException>(() => AtomicFile.Write(path, fs =>
        {
            // More bytes than the old file holds are written before the failure, so writing in
            // place would show in the content.
            fs.Write([9, 9, 9, 9]);
            throw new IOException("disk full");
        }));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["file.ab"], Directory.GetFiles(Path.Combine(_dir, "sub")).Select(Path.GetFileName));
    }

    [Fact]
    public void Writing_the_same_bytes_again_leaves_the_file_alone()
    {
        var path = Path.Combine(_dir, "f.bin");
        Assert.True(AtomicFile.WriteIfChanged(path, [1, 2]));
        var time = File.GetLastWriteTimeUtc(path);
        // False means nothing was written; the unchanged time confirms it.
        Assert.False(AtomicFile.WriteIfChanged(path, [1, 2]));
        Assert.Equal(time, File.GetLastWriteTimeUtc(path));
        Assert.True(AtomicFile.WriteIfChanged(path, [1, 3]));
        Assert.Equal([1, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_full_disk_is_told_apart_from_other_write_failures()
    {
        if (!OperatingSystem.IsLinux()) return;
        // /dev/full refuses every write with "no space left on device", as a full disk does.
        var full = Assert.ThrowsAny<IOException>(() =>
        {
            // A buffer size of 1 turns off FileStream's own buffering, so the error comes from the
            // write.
            using var f = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            f.Write(new byte[16]);
            f.Flush();
        });
        Assert.True(AtomicFile.IsDiskFull(full));
        // A missing file also raises an IOException, so the exception type alone cannot decide.
        Assert.False(AtomicFile.IsDiskFull(Assert.ThrowsAny<IOException>(() => File.ReadAllBytes(Path.Combine(_dir, "missing")))));
    }
}
