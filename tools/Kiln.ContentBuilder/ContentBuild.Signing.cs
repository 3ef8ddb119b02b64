using System.Text.Json.Nodes;
using Kiln.Shell.App;

namespace Kiln.ContentBuilder;

public sealed partial class ContentBuild
{
    /// <summary>The packaged settings carry the public key of the signing key. A key already written in
    /// the settings file must be that one: a build signed with another key would be refused by every client.</summary>
    private static void ApplyPublicKey(JsonObject settings, VersionSigning signing, string settingsFile)
    {
        var given = settings["VersionPublicKey"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
        if (given.Length > 0 && given != signing.PublicKey)
            throw new ContentBuildException($"The product settings '{settingsFile}' name a \"VersionPublicKey\" that does not belong to the signing key '{signing.KeyPath}'. Give the matching key with --signing-key.");
        settings["VersionPublicKey"] = signing.PublicKey;
    }

    /// <summary>Adds "version.txt.sig" and "xversion.txt.sig" beside the lists of the server tree.</summary>
    private void AddSignatures(OutputTree tree, VersionSigning signing, string platformRel, byte[] versionList, string dataRel, byte[] xversionList)
    {
        foreach (var (folder, bytes, list) in new[] { (platformRel, versionList, AppConst.VerionName), (dataRel, xversionList, AppConst.XVersionName) })
            tree.Add($"{folder}/{VersionSignature.FileNameOf(list)}", System.Text.Encoding.UTF8.GetBytes(signing.Sign(list, _options.Version, bytes)), late: true);
        signing.SaveState();
    }
}
