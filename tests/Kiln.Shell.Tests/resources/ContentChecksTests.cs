using Kiln.ContentBuilder;

namespace Kiln.Shell.Tests.Resources;

public sealed class ContentChecksTests
{
    [Fact]
    public void A_broken_script_an_unknown_component_and_an_unknown_member_all_fail_one_build_with_file_and_line()
    {
        using var content = new TestContent()
            .Write("lua/main.lua", "print('main')")
            .Write("lua/logic/broken.lua", "local M = {}\n\nfunction M.go(\n  return 1\nend\nreturn M\n")
            .Write("assets/UI/Panels/Good.prefab", """
                { "name": "Good", "components": [ { "type": "RectTransform", "sizeDelta": [10, 10] }, { "type": "Text", "Value": "ok" } ] }
                """)
            .Write("assets/UI/Panels/Bad.prefab", """
                {
                  "name": "Bad",
                  "components": [ { "type": "RectTransform" } ],
                  "children": [
                    { "name": "Label",
                      "components": [
                        { "type": "Text",
                          "Value": "hello",
                          "FontSzie": 30 },
                        { "type": "Txet" }
                      ] }
                  ]
                }
                """);

        var ex = Assert.Throws<ContentBuildException>(() => content.Build());

        Assert.Equal(
            [
                "assets/UI/Panels/Bad.prefab:10: unknown component type \"Txet\"",
                "assets/UI/Panels/Bad.prefab:9: Text has no settable member \"FontSzie\"",
                "lua/logic/broken.lua:4: <name> or '...' expected near 'return'",
            ],
            ex.Problems.Order(StringComparer.Ordinal));
        Assert.False(Directory.Exists(content.Output));
    }
}
