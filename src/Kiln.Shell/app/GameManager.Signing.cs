using System.Globalization;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

public partial class GameManager
{
    /// <summary>True when the product has a version-list public key: every list must then carry a valid
    /// signature of that key, for this resource version, no older than the last one accepted.</summary>
    public static bool ListsMustBeSigned => !string.IsNullOrEmpty(ProductSettings.Current.VersionPublicKey);

    /// <summary>Asks for a list's signature file beside it, when lists must be signed (a public key is given).</summary>
    internal static WebRequestOperation? RequestSignature(string publicKey, string baseUrl, string listName) =>
        string.IsNullOrEmpty(publicKey) ? null : WebRequest.Get(baseUrl + VersionSignature.FileNameOf(listName) + "?r=" + Util.GetTime());

    /// <summary>Why a fetched list cannot be trusted, or null (also when lists need no signature). The
    /// signature request must be done. <paramref name="floor"/> is the revision already in use.</summary>
    internal static string? SignatureProblem(string listName, WebRequestOperation list, WebRequestOperation? signature, string publicKey, string appVersion, long floor, out long revision)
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
        var problem = VersionSignature.Verify(publicKey, listName, appVersion, list.Bytes ?? [], text, out revision);
        if (problem is not null) return problem;
        if (revision < floor)
            return $"{listName}: an older list was offered (revision {revision.ToString(CultureInfo.InvariantCulture)}, but {floor.ToString(CultureInfo.InvariantCulture)} is already in use)";
        return null;
    }

    // Kept per signing key: lists signed by another key (another build tree sharing this data folder during
    // development, or a product that changed its key) never hold back this key's lists, and cannot be replayed
    // under it either, since they do not verify against it.
    private static string RevisionKey(string listName, string appVersion, string publicKey) =>
        "ListRevision." + appVersion + "." + listName + "." + KeyFingerprint(publicKey);

    private static string KeyFingerprint(string publicKey) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(publicKey ?? "")))[..16];

    /// <summary>The highest revision of this list accepted so far for this resource version, -1 for none.</summary>
    public static long AcceptedRevision(string listName) =>
        AcceptedRevision(Preferences.Store, listName, AppConst.AppVersion, ProductSettings.Current.VersionPublicKey);

    internal static long AcceptedRevision(PreferencesStore store, string listName, string appVersion, string publicKey) =>
        long.TryParse(store.GetString(RevisionKey(listName, appVersion, publicKey)), NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : -1;

    /// <summary>Remembers the revision of a list once it is in use (written to the cache).</summary>
    internal static void KeepRevision(PreferencesStore store, string listName, long revision, string appVersion, string publicKey)
    {
        if (revision < 0 || revision <= AcceptedRevision(store, listName, appVersion, publicKey)) return;
        store.SetString(RevisionKey(listName, appVersion, publicKey), revision.ToString(CultureInfo.InvariantCulture));
    }
}
