/*
 * Checks that no request path can reach a file outside the served root. A file with a known marker
 * text is placed in a second temporary folder, and many spellings of the way to it are sent to a
 * running server, which must refuse them without revealing the marker. Requests go through RawHttp
 * because HttpClient would tidy up dot segments before sending. Further tests pin the reason given
 * for malformed paths and confirm that an ordinary path still works.
 */
using System.Text;
using Kiln.ContentServer.Tests.Support;

namespace Kiln.ContentServer.Tests;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "xunit disposes it through IAsyncLifetime.DisposeAsync.")]
public sealed class PathSafetyTests : IAsyncLifetime
{
    private const string Secret = "secret-outside-the-root-7f3a";

    /// <summary>
    /// The patterns climb out of the root and enter this folder by name, so it has to be a sibling
    /// of the server's root.
    /// </summary>
    private readonly TempDirectory _outside = new();
    private readonly ServerFixture _server = new();

    /// <summary>
    /// Runs before each test case, so every case gets its own folders and its own server.
    /// </summary>
    public async Task InitializeAsync()
    {
        _outside.Write("secret.txt", Secret);
        _server.Root.Write("1.0.4/android/ok.ab", "inside");
        await _server.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before the outside folder is disposed.
        await _server.DisposeAsync();
        _outside.Dispose();
    }

    /// <summary>{out} is the name of a folder beside the root that holds secret.txt; {abs} is that file's absolute path.</summary>
    [Theory]
    [InlineData("/../{out}/secret.txt")]
    [InlineData("/1.0.4/../../{out}/secret.txt")]
    [InlineData("/1.0.4/android/../../../{out}/secret.txt")]
    [InlineData("/%2e%2e/{out}/secret.txt")]
    [InlineData("/1.0.4/%2E%2E/%2E%2E/{out}/secret.txt")]
    [InlineData("/..%2f{out}%2fsecret.txt")]
    [InlineData("/1.0.4/..%2F..%2F{out}%2Fsecret.txt")]
    [InlineData("/%252e%252e/{out}/secret.txt")]
    [InlineData("/..%5c{out}%5csecret.txt")]
    [InlineData("/..\\{out}\\secret.txt")]
    [InlineData("/{abs}")]
    [InlineData("{abs}")]
    [InlineData("/%2F{abs}")]
    [InlineData("/./../{out}/secret.txt")]
    [InlineData("http://127.0.0.1/../{out}/secret.txt")]
    [InlineData("/1.0.4/android/ok.ab/../../../{out}/secret.txt")]
    public async Task Paths_that_would_leave_the_root_are_refused(string pattern)
    {
        string secretPath = Path.Combine(_outside.Path, "secret.txt");
        // With an outside folder named "x", the first pattern becomes "/../x/secret.txt". An
        // absolute path on Linux brings its own slash, so "/{abs}" then starts with two.
        string target = pattern
            .Replace("{out}", Path.GetFileName(_outside.Path), StringComparison.Ordinal)
            .Replace("{abs}", secretPath, StringComparison.Ordinal);

        (int status, _, byte[] body) = await RawHttp.GetAsync(_server.Server.Port, target);

        // Either status will do: some targets are rejected as malformed, others merely lead to no
        // file.
        Assert.True(status is 400 or 404, $"{target} answered {status}");
        // Latin-1 maps each byte to one character, so any body can be searched, whatever its
        // encoding.
        Assert.DoesNotContain(Secret, Encoding.Latin1.GetString(body), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("//etc/passwd", "empty segment")]
    [InlineData("/1.0.4//android/ok.ab", "empty segment")]
    [InlineData("/1.0.4/..%2Fandroid%2Fok.ab", "encoded '/'")]
    [InlineData("/1.0.4/android/ok.ab%2F..", "encoded '/'")]
    [InlineData("/1.0.4/android/ok.ab%5C..", "backslash")]
    [InlineData("/C:/Windows/win.ini", "colon")]
    [InlineData("/1.0.4/android/%01ok.ab", "control character")]
    public async Task Malformed_paths_get_400_naming_the_problem(string target, string reason)
    {
        (int status, _, byte[] body) = await RawHttp.GetAsync(_server.Server.Port, target);

        // Only 400 is accepted here, since the form of the path is at fault, whether or not a file
        // exists.
        Assert.Equal(400, status);
        Assert.Contains(reason, Encoding.UTF8.GetString(body), StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart to the refusals: without it, a server or raw client that failed on
    /// everything would pass the tests above that accept 400 or 404.
    /// </summary>
    [Fact]
    public async Task The_same_raw_request_inside_the_root_is_served()
    {
        (int status, _, byte[] body) = await RawHttp.GetAsync(_server.Server.Port, "/1.0.4/android/ok.ab?r=3");

        Assert.Equal(200, status);
        Assert.Equal("inside", Encoding.UTF8.GetString(body));
    }
}
