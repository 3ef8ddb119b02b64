using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = ResourceFixtures.NewTempDir("atomic");

    public void Dispose() => ResourceFixtures.DeleteDir(_dir);

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_and_no_temporary_one()
    {
        var path = Path.Combine(_dir, "sub", "file.ab");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Throws<IOException>(() => AtomicFile.Write(path, fs =>
        {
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
        Assert.False(AtomicFile.WriteIfChanged(path, [1, 2]));
        Assert.Equal(time, File.GetLastWriteTimeUtc(path));
        Assert.True(AtomicFile.WriteIfChanged(path, [1, 3]));
        Assert.Equal([1, 3], File.ReadAllBytes(path));
    }
}
