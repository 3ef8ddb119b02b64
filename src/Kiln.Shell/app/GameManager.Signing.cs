using System.Globalization;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

public partial class GameManager
{
    /// <summary>True when the product has a version-list public key: every list must then carry a valid
    /// signature of that key, for this resource version, no older than the last one accepted.</summary>
    public static bool ListsMustBeSigned => !string.IsNullOrEmpty(ProductSettings.Current.VersionPublicKey);

    /// <summary>Asks for a list's signature file beside it, when lists must be signed.</summary>
    private static WebRequestOperation? RequestSignature(string baseUrl, string listName) =>
        ListsMustBeSigned ? WebRequest.Get(baseUrl + VersionSignature.FileNameOf(listName) + "?r=" + Util.GetTime()) : null;

    /// <summary>Why a fetched list cannot be trusted, or null (also when lists need no signature). The
    /// signature request must be done.</summary>
    private static string? SignatureProblem(string listName, WebRequestOperation list, WebRequestOperation? signature, out long revision)
    {
        revision = -1;
        if (signature is null) return null;
        string? text = null;
        if (signature.Error is not null)
        {
            // A server that answers but has no signature is a missing signature; anything else is a network error, retried the same way.
            if (signature.ResponseCode != 404) return $"{listName}: the signature could not be fetched: {signature.Error}";
        }
        else
        {
            text = signature.Text;
        }
        var problem = VersionSignature.Verify(ProductSettings.Current.VersionPublicKey, listName, AppConst.AppVersion, list.Bytes ?? [], text, out revision);
        if (problem is not null) return problem;
        long floor = AcceptedRevision(listName);
        if (revision < floor)
            return $"{listName}: an older list was offered (revision {revision.ToString(CultureInfo.InvariantCulture)}, but {floor.ToString(CultureInfo.InvariantCulture)} is already in use)";
        return null;
    }

    // Kept per signing key: lists signed by another key (another build tree sharing this data folder during
    // development, or a product that changed its key) never hold back this key's lists, and cannot be replayed
    // under it either, since they do not verify against it.
    private static string RevisionKey(string listName) =>
        "ListRevision." + AppConst.AppVersion + "." + listName + "." + KeyFingerprint(ProductSettings.Current.VersionPublicKey);

    private static string KeyFingerprint(string publicKey) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(publicKey ?? "")))[..16];

    /// <summary>The highest revision of this list accepted so far for this resource version, -1 for none.</summary>
    public static long AcceptedRevision(string listName) =>
        long.TryParse(Preferences.GetString(RevisionKey(listName)), NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : -1;

    /// <summary>Remembers the revision of a list once it is in use (written to the cache).</summary>
    private static void KeepRevision(string listName, long revision)
    {
        if (revision < 0 || revision <= AcceptedRevision(listName)) return;
        Preferences.SetString(RevisionKey(listName), revision.ToString(CultureInfo.InvariantCulture));
    }
}
