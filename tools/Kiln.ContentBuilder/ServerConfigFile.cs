using System.Text;

namespace Kiln.ContentBuilder;

/// <summary>
/// The "config.txt" of a version in the server tree. Without a public address its ASSET and DATA values are
/// empty, and only a server that rewrites them on the fly (the project's own content server) can serve the
/// tree. With one, they point at where the tree will be published, so that the tree can be copied as it is to
/// any static web server or CDN.
/// </summary>
public static class ServerConfigFile
{
    /// <summary>The file's text for <paramref name="version"/>.</summary>
    /// <param name="publicBaseAddress">The address that serves the server tree's root (the folder holding the
    /// version folders), or null.</param>
    /// <param name="version">The resource version (a checked folder name).</param>
    public static string Format(string? publicBaseAddress, string version)
    {
        string asset = "", data = "";
        if (publicBaseAddress is not null)
        {
            string root = NormalizeBaseAddress(publicBaseAddress);
            asset = root + Uri.EscapeDataString(version) + "/";
            data = asset + "data/";
        }
        var sb = new StringBuilder();
        sb.Append("ASSET#").Append(asset).Append('\n');
        sb.Append("DATA#").Append(data).Append('\n');
        sb.Append("LOGGER#1\nDEBUG#0\n");
        return sb.ToString();
    }

    /// <summary>Checks a public base address and gives it with one trailing "/".</summary>
    /// <exception cref="ContentBuildException">The address is not an absolute http or https address, or it holds
    /// what the configuration format cannot carry (a "#", a space, a line break), a query or a fragment.</exception>
    public static string NormalizeBaseAddress(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        // The client reads config.txt as "key#value" lines with every space removed: such characters would change
        // what it reads, so they are refused rather than escaped.
        if (address.Any(static c => c == '#' || char.IsWhiteSpace(c) || char.IsControl(c)))
            throw new ContentBuildException($"The public address '{address}' holds a '#', a space or a control character; config.txt cannot carry it.");
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ContentBuildException($"The public address '{address}' is not an absolute http:// or https:// address.");
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new ContentBuildException($"The public address '{address}' must not carry a query, a fragment or a user name.");
        string text = uri.GetLeftPart(UriPartial.Path);
        return text.EndsWith('/') ? text : text + "/";
    }
}
