/*
 * Checks the dependency manifest: the order and completeness of the transitive walk, the listing
 * of bundles, the JSON form and the errors for malformed JSON. Most tests build a fresh sample
 * graph that holds a diamond, a bundle without dependencies and a two-bundle cycle. A separate
 * generated chain tests depth.
 */
using Kiln.Engine.Assets;

namespace Kiln.Engine.Tests.Assets;

public sealed class AssetBundleManifestTests
{
    /// <summary>
    /// "ui_common.ab" has no entry of its own and appears only as a dependency. The login panel
    /// lists its images before its atlas, out of alphabetical order, so the tests can tell sorted
    /// output from declared order.
    /// </summary>
    private static AssetBundleManifest Sample() => new(
    [
        new("ui_panels_login.ab", ["ui_images.ab", "ui_atlas.ab"]),
        new("ui_atlas.ab", ["ui_common.ab"]),
        new("ui_images.ab", ["ui_common.ab"]),
        new("audio.ab", []),
        new("loop_a.ab", ["loop_b.ab"]),
        new("loop_b.ab", ["loop_a.ab"]),
    ]);

    /// <summary>
    /// Dependencies come first and siblings follow by name: the login panel reaches the atlas,
    /// which needs common, giving common, atlas, then images, with common listed once. The bundle
    /// asked for is left out, so the cycle from loop_a ends at loop_b. An unknown name gives an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData("ui_panels_login.ab", "ui_common.ab,ui_atlas.ab,ui_images.ab")]
    [InlineData("ui_atlas.ab", "ui_common.ab")]
    [InlineData("ui_common.ab", "")]
    [InlineData("audio.ab", "")]
    [InlineData("loop_a.ab", "loop_b.ab")]
    [InlineData("unknown.ab", "")]
    public void All_dependencies_are_transitive_and_come_after_what_they_need(string bundle, string expected)
    {
        Assert.Equal(expected, string.Join(",", Sample().GetAllDependencies(bundle)));
    }

    [Fact]
    public void A_chain_of_dependencies_far_longer_than_the_stack_is_walked_whole_and_in_order()
    {
        // A stored manifest may describe any chain; a recursive walk of 200,000 links would end the process.
        const int n = 200_000;
        // Each bundle needs the next one and the last needs none. The six-digit padding keeps name
        // order equal to number order.
        var manifest = new AssetBundleManifest(Enumerable.Range(0, n).Select(i =>
            new KeyValuePair<string, IEnumerable<string>>($"b{i:D6}.ab", i + 1 < n ? [$"b{i + 1:D6}.ab"] : [])));
        var all = manifest.GetAllDependencies("b000000.ab");
        // The starting bundle is not counted, hence n - 1. The far end of the chain needs nothing
        // and so comes first.
        Assert.Equal(n - 1, all.Length);
        Assert.Equal("b199999.ab", all[0]);
        Assert.Equal("b000001.ab", all[^1]);
    }

    [Fact]
    public void Bundles_named_only_as_dependencies_are_listed_too()
    {
        Assert.Equal(["audio.ab", "loop_a.ab", "loop_b.ab", "ui_atlas.ab", "ui_common.ab", "ui_images.ab", "ui_panels_login.ab"], Sample().GetAllAssetBundles());
        Assert.Equal(["ui_atlas.ab", "ui_images.ab"], Sample().GetDirectDependencies("ui_panels_login.ab"));
    }

    /// <summary>
    /// Comparing the JSON text before and after parsing proves a stable form. Comparing the
    /// dependencies proves that the graph behind it survived as well.
    /// </summary>
    [Fact]
    public void The_stored_form_round_trips_and_is_stable()
    {
        var json = Sample().ToJson();
        var back = AssetBundleManifest.Parse(json, "index.ab:AssetBundleManifest");
        Assert.Equal(json, back.ToJson());
        Assert.Equal(Sample().GetAllDependencies("ui_panels_login.ab"), back.GetAllDependencies("ui_panels_login.ab"));
    }

    /// <summary>
    /// The expected words include the path to the faulty element, counted from zero: the number 3
    /// in the first bundle's list is reported at bundles[0].dependencies[0].
    /// </summary>
    [Theory]
    [InlineData("[]", "\"bundles\" array")]
    [InlineData("{\"bundles\": [{\"dependencies\": []}]}", "bundles[0]")]
    [InlineData("{\"bundles\": [{\"name\": \"a.ab\"}, {\"name\": \"a.ab\"}]}", "listed twice")]
    [InlineData("{\"bundles\": [{\"name\": \"a.ab\", \"dependencies\": [3]}]}", "bundles[0].dependencies[0]")]
    [InlineData("{\"bundles\": ", "not valid JSON")]
    public void A_malformed_manifest_names_the_source_and_the_place(string json, string words)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Parse(json, "index.ab:AssetBundleManifest"));
        Assert.Contains("index.ab:AssetBundleManifest", ex.Message);
        Assert.Contains(words, ex.Message);
    }
}
