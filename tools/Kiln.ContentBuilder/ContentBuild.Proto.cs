/*
 * Turns the .proto files of a content folder into descriptor-set assets by running an external
 * compiler once per file. CompileProtos looks for the compiler, gives each file an output in a
 * temporary folder, reads the result back as an asset and deletes the folder at the end. A file
 * that fails is recorded through Problem and the loop goes on, so one run can report several;
 * Build stops on them after its scans.
 */
using System.Diagnostics;
using Kiln.Shell.Resources;

namespace Kiln.ContentBuilder;

public sealed partial class ContentBuild
{
    /// <summary>
    /// Compiles each message description under "proto/" (imports resolved from that folder and the
    /// protobuf compiler's own includes, and carried along) into a descriptor set named after it:
    /// "proto/game.proto" becomes the asset "Proto/game.pb", which scripts hand to pb.load. The
    /// compiler is the one of the Grpc.Tools package, copied beside this tool when it is built.
    /// </summary>
    private List<ContentAsset> CompileProtos(string protoDir)
    {
        var result = new List<ContentAsset>();
        if (!Directory.Exists(protoDir)) return result;
        var files = ContentFiles(protoDir).Where(static f => f.EndsWith(".proto", StringComparison.OrdinalIgnoreCase)).ToList();
        // Checked before the compiler is looked for, so content without .proto files builds on a
        // machine that lacks it.
        if (files.Count == 0) return result;

        var protoc = FindProtoc();
        if (protoc is null)
        {
            Problem("proto/: the protobuf compiler (protoc, from the Grpc.Tools package) is not beside the content builder; the .proto files cannot be compiled.");
            return result;
        }

        var work = Path.Combine(Path.GetTempPath(), "kiln-proto-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            foreach (var rel in files)
            {
                string source = "proto/" + rel;
                // The subfolder is kept: "net/login.proto" becomes "Proto/net/login.pb", and that
                // path decides the bundle.
                string assetPath = "Proto/" + Path.ChangeExtension(rel, ".pb");
                var bundle = AssetBundleNaming.GetBundleName(assetPath, _config, out var problem);
                if (bundle is null)
                {
                    Problem($"{source}: no bundle name for its descriptor set '{assetPath}': {problem} in assetconfig.txt.");
                    continue;
                }

                // Only the file name is used here, so "a/x.proto" and "b/x.proto" share one output
                // path. That works because each result is read before the compiler runs again.
                var output = Path.Combine(work, Path.GetFileName(assetPath));
                var (code, errors) = RunProtoc(protoc, protoDir, rel, output);
                if (code != 0)
                {
                    Problem($"{source}: the protobuf compiler failed: {errors.Trim()}");
                    continue;
                }

                // The asset has to hold its bytes in memory: the output is deleted in the finally
                // block, long before Build writes the bundles.
                var asset = ReadAsset(assetPath, output, source, bundle, new HashSet<string>(StringComparer.Ordinal), inMemory: true);
                if (asset is not null) result.Add(asset);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        return result;
    }

    private static string? FindProtoc()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "protoc");
        foreach (var name in new[] { "protoc", "protoc.exe" })
        {
            var path = Path.Combine(dir, name);
            if (!File.Exists(path)) continue;
            if (!OperatingSystem.IsWindows())
            {
                // A copied compiler can lack the execute bit, without which the process could not
                // start; the other mode bits stay as they are.
                var mode = File.GetUnixFileMode(path);
                if ((mode & UnixFileMode.UserExecute) == 0) File.SetUnixFileMode(path, mode | UnixFileMode.UserExecute);
            }

            return path;
        }

        return null;
    }

    private static (int Code, string Errors) RunProtoc(string protoc, string protoDir, string rel, string output)
    {
        var start = new ProcessStartInfo(protoc)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--include_imports");
        start.ArgumentList.Add("--descriptor_set_out=" + output);
        start.ArgumentList.Add("--proto_path=" + protoDir);
        start.ArgumentList.Add("--proto_path=" + Path.Combine(Path.GetDirectoryName(protoc)!, "include"));
        start.ArgumentList.Add(rel.Replace('\\', '/'));
        using var p = Process.Start(start) ?? throw new ContentBuildException("The protobuf compiler could not be started.");
        // Both pipes are drained at once. Reading one to its end first could hang, with the
        // compiler blocked on the other full pipe.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, errors.GetAwaiter().GetResult());
    }
}
