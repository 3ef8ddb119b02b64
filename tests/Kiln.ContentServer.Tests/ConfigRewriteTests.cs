/*
 * Runs a live content server and checks what it returns for a config.txt lying directly in a
 * version folder. Each test writes a file under the fixture's root, requests it over HTTP and
 * compares the answer with text built from the server's own address, because the port is known
 * only at run time. The cases cover the rewriting itself, the files it must leave alone, input it
 * must refuse, and the headers that depend on the new length. The tests share one server and one
 * root folder, so they keep apart by using different version numbers.
 */
using System.Net;
using System.Text;
using Kiln.ContentServer.Tests.Support;

namespace Kiln.ContentServer.Tests;

/// <summary>
/// xunit makes a new instance of this class for each test case but passes the same fixture to all
/// of them. Files written by one case stay visible to the next, so a new case needs a version
/// folder of its own.
/// </summary>
public sealed class ConfigRewriteTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each case is served from its own version folder. In the expected text, {A} stands for the
    /// server's address of that version ("http://127.0.0.1:PORT/VERSION/") and {S} for the server's
    /// address ("http://127.0.0.1:PORT").
    /// </summary>
    [Theory]
    [InlineData("1.0.1", "ASSET#http://127.0.0.1:1/old/1.0.4/\nDATA#\nLOGGER#1\nDEBUG#0\n", "ASSET#{A}\nDATA#{A}data/\nLOGGER#1\nDEBUG#0\n")]
    [InlineData("1.0.2", "LOGGER#1\nDEBUG#0\n", "LOGGER#1\nDEBUG#0\nASSET#{A}\n")]
    [InlineData("1.0.3", "LOGGER#1", "LOGGER#1\nASSET#{A}\n")]
    [InlineData("1.0.4", "", "ASSET#{A}\n")]
    [InlineData("1.0.5", "ASSET#\r\nDEBUG#0\r\n", "ASSET#{A}\r\nDEBUG#0\r\n")]
    [InlineData("1.0.6", "DEBUG#0\r\nLOGGER#0\r\n", "DEBUG#0\r\nLOGGER#0\r\nASSET#{A}\r\n")]
    [InlineData("1.0.7", "  ASSET # http://127.0.0.1:1/old/ \nDEBUG#0\n", "ASSET#{A}\nDEBUG#0\n")]
    [InlineData("1.0.8", "ASSET#x\nDATA#http://127.0.0.1:9/shared/data/\n", "ASSET#{A}\nDATA#http://127.0.0.1:9/shared/data/\n")]
    [InlineData("1.0.9", "ASSET#x\nDATA#data/\n", "ASSET#{A}\nDATA#{A}data/\n")]
    [InlineData("1.1.0", "ASSET#x\nDATA#./tables\n", "ASSET#{A}\nDATA#{A}tables/\n")]
    [InlineData("1.1.1", "ASSET#x\nDATA#/shared/data/\n", "ASSET#{A}\nDATA#{S}/shared/data/\n")]
    [InlineData("1.1.2", "ASSET#x\nDATA # \n", "ASSET#{A}\nDATA#{A}data/\n")]
    [InlineData("1.1.3", "ASSET#x\nLOGGER#1\n", "ASSET#{A}\nLOGGER#1\n")]
    [InlineData("1.1.4", "# comment line\nNAME#a#b\nplain text\nASSET#x\nTAIL#  keep  me \n", "# comment line\nNAME#a#b\nplain text\nASSET#{A}\nTAIL#  keep  me \n")]
    [InlineData("1.1.5", "asset#http://127.0.0.1:1/old/\n", "asset#http://127.0.0.1:1/old/\nASSET#{A}\n")]
    [InlineData("1.1.6", "ASSET#one\nASSET#two\n", "ASSET#{A}\nASSET#{A}\n")]
    [InlineData("1.1.7", "ASSET\nDEBUG#0\n", "ASSET\nDEBUG#0\nASSET#{A}\n")]
    [InlineData("1.1.8", "ASSET#https://cdn.example/kiln/1.1.8/\nDATA#https://cdn.example/kiln/1.1.8/data/\n", "ASSET#{A}\nDATA#{A}data/\n")]
    [InlineData("1.1.9", "DATA#https://cdn.example/kiln/1.1.9/data/\nASSET#https://cdn.example/kiln/1.1.9\n", "DATA#{A}data/\nASSET#{A}\n")]
    [InlineData("1.2.0", "ASSET#https://cdn.example/kiln/1.2.0/\nDATA#https://cdn.example/tables/\n", "ASSET#{A}\nDATA#https://cdn.example/tables/\n")]
    public async Task Config_points_its_asset_address_at_this_server(string version, string original, string expected)
    {
        // The server is already running when the file appears, so the case also relies on files
        // being read at request time.
        fixture.Root.Write(version + "/config.txt", original);

        using HttpResponseMessage response = await fixture.Http.GetAsync($"/{version}/config.txt?r=1767052800000");
        // Raw bytes are kept so that the length check below counts bytes as sent, not decoded
        // characters.
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        string server = fixture.Server.BaseAddress;
        // For version 1.0.2 the expected last line becomes "ASSET#", the server's address, then
        // "/1.0.2/". The address holds no braces, so the second replacement cannot disturb the
        // first.
        string want = expected.Replace("{A}", $"{server}/{version}/", StringComparison.Ordinal).Replace("{S}", server, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Exact comparison, so line endings and untouched lines count too. DATA moves only when it
        // belonged to the old ASSET address: 1.1.8 has it below that address and gets {A}data/,
        // while 1.2.0 points to another folder of the same host and keeps its value.
        Assert.Equal(want, Encoding.UTF8.GetString(body));
        // The header must describe the rewritten text, not the file on disk: case 1.0.4 is an
        // empty file with a body that is not empty.
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        // A missing Cache-Control header makes this value null, which fails the assertion just as
        // false does.
        Assert.True(response.Headers.CacheControl?.NoCache, "Cache-Control: no-cache expected");
    }

    [Fact]
    public async Task The_rewritten_address_is_the_one_the_client_builds_its_paths_from()
    {
        // There is no DATA line here on purpose, so the data address further down has to come from
        // the fallback.
        fixture.Root.Write("2.0.0/config.txt", "ASSET#http://127.0.0.1:1/old/\nLOGGER#1\nDEBUG#0\n");
        string text = await fixture.Http.GetStringAsync("/2.0.0/config.txt");

        // Read the way the client reads it: spaces removed, trimmed, split on "#".
        var config = text.Split('\n')
            .Select(line => line.Replace(" ", "", StringComparison.Ordinal).Trim().Split('#'))
            .Where(parts => parts.Length > 1)
            .ToDictionary(parts => parts[0], parts => parts[1]);
        fixture.Root.Write("2.0.0/android/version.txt", "a.ab|x|1\n");
        fixture.Root.Write("2.0.0/data/xversion.txt", "t.bytes|y|1\n");

        // A plain client without a base address: the requests work only if the config holds a
        // complete absolute address.
        using var client = new HttpClient();
        // The folder is appended with no separator, so the rewritten address must end in a slash.
        Assert.Equal("a.ab|x|1\n", await client.GetStringAsync(config["ASSET"] + "android/" + "version.txt?r=5"));
        Assert.Equal("t.bytes|y|1\n", await client.GetStringAsync(config.GetValueOrDefault("DATA", config["ASSET"] + "data/") + "xversion.txt?r=5"));
    }

    [Fact]
    public async Task A_byte_order_mark_is_kept_and_not_taken_for_part_of_the_key()
    {
        // If the mark were read as part of the first key, ASSET would not be recognised and a
        // second ASSET line would be expected at the end, as in case 1.0.2.
        byte[] original = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("ASSET#http://127.0.0.1:1/old/\nDEBUG#0\n")];
        fixture.Root.Write("3.0.0/config.txt", original);

        byte[] body = await fixture.Http.GetByteArrayAsync("/3.0.0/config.txt");

        Assert.True(body.AsSpan().StartsWith(Encoding.UTF8.Preamble));
        // GetString does not strip a byte order mark, so the text is decoded from just after it.
        Assert.Equal($"ASSET#{fixture.Server.BaseAddress}/3.0.0/\nDEBUG#0\n", Encoding.UTF8.GetString(body.AsSpan(Encoding.UTF8.Preamble.Length)));
    }

    [Theory]
    [InlineData("config.txt")]
    [InlineData("4.0.0/data/config.txt")]
    [InlineData("4.0.0/android/config.txt")]
    public async Task A_config_file_outside_a_version_folder_is_an_ordinary_file(string path)
    {
        // The line would be rewritten in a version folder's own config.txt, so getting it back
        // unchanged shows that the location decides, not the file name.
        const string original = "ASSET#http://127.0.0.1:1/old/\n";
        fixture.Root.Write(path, original);

        Assert.Equal(original, await fixture.Http.GetStringAsync("/" + path));
    }

    [Fact]
    public async Task A_config_that_is_not_utf8_is_refused_with_a_reason()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a valid continuation byte, so
        // strict decoding fails.
        fixture.Root.Write("5.0.0/config.txt", [(byte)'A', (byte)'#', 0xC3, 0x28, (byte)'\n']);

        using HttpResponseMessage response = await fixture.Http.GetAsync("/5.0.0/config.txt");
        string text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Contains("5.0.0/config.txt", text, StringComparison.Ordinal);
        Assert.Contains("not valid UTF-8", text, StringComparison.Ordinal);
        await fixture.WaitForLogAsync(line => line.Contains("5.0.0/config.txt is not valid UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Head_of_a_config_gives_the_rewritten_length()
    {
        // The file has 8 bytes and no ASSET line, so the served text is longer and the two lengths
        // cannot be confused.
        fixture.Root.Write("6.0.0/config.txt", "DEBUG#0\n");
        int expected = Encoding.UTF8.GetByteCount($"DEBUG#0\nASSET#{fixture.Server.BaseAddress}/6.0.0/\n");

        using var request = new HttpRequestMessage(HttpMethod.Head, "/6.0.0/config.txt");
        using HttpResponseMessage response = await fixture.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // A HEAD answer carries no body, so this header is the only sign that the rewriting took
        // place.
        Assert.Equal(expected, response.Content.Headers.ContentLength);
    }
}
