/*
 * Writes small content trees that hold mistakes, builds them and compares the exact problem texts.
 * A test fills a TestContent, calls Build, catches the ContentBuildException and checks its
 * Problems against a complete list, so an extra or repeated problem fails just as a missing one
 * does. The first two tests put several mistakes into one build to show that checking goes on past
 * the first; the theory takes single mistakes from Placed. Expected line numbers count lines of
 * the literals written here, so reformatting a literal changes them.
 */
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
        // A failed build must not leave even an empty output folder.
        Assert.False(Directory.Exists(content.Output));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_fails_the_build_naming_file_line_and_member_and_good_values_and_references_pass()
    {
        using var content = new TestContent()
            .Write("lua/main.lua", "print('main')")
            .Write("assets/UI/Images/dot.png", Kiln.Engine.Assets.PngEncoder.Encode(4, 4, new byte[4 * 4 * 4]))
            .Write("assets/UI/Panels/Values.prefab", """
                {
                  "name": "Values",
                  "components": [ { "type": "RectTransform", "SizeDelta": [10, 10] }, { "type": "Image", "Color": "#1C2140F0", "Sprite": { "asset": "UI/Images/dot.png" } } ],
                  "children": [
                    { "name": "Label", "components": [
                        { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1] },
                        { "type": "Text", "Value": "hi", "FontSize": "big", "Alignment": "Middle", "Color": [1, 1, 1] } ] },
                    { "name": "Icon", "components": [
                        { "type": "RectTransform" },
                        { "type": "Image", "Sprite": "UI/Images/dot.png", "Color": "red", "Type": "Sliced" } ] },
                    { "name": "Go", "components": [
                        { "type": "RectTransform", "SizeDelta": [1, 2, 3, 4, 5] },
                        { "type": "Image" },
                        { "type": "Button", "TargetGraphic": { "node": "Go", "component": "Image" }, "Colors": { "NormalColor": "#FFF" } } ] }
                  ]
                }
                """);

        var ex = Assert.Throws<ContentBuildException>(() => content.Build());

        // A bad field inside a nested object is reported under the component's member, then by its
        // own name, as in Button.Colors: NormalColor.
        Assert.Equal(
            [
                "assets/UI/Panels/Values.prefab:10: Image.Color: \"red\" is not a colour (#RRGGBB or #RRGGBBAA)",
                "assets/UI/Panels/Values.prefab:10: Image.Sprite: expected a reference object ({\"node\": ...}, {\"asset\": ...} or {\"builtin\": ...}) for a Sprite",
                "assets/UI/Panels/Values.prefab:12: RectTransform.SizeDelta: expected 2 numbers, found 5",
                "assets/UI/Panels/Values.prefab:14: Button.Colors: NormalColor: \"#FFF\" is not a colour (#RRGGBB or #RRGGBBAA)",
                "assets/UI/Panels/Values.prefab:7: Text.Alignment: \"Middle\" is not a value of TextAnchor (UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight)",
                "assets/UI/Panels/Values.prefab:7: Text.FontSize: expected a number, found \"big\"",
            ],
            ex.Problems.Order(StringComparer.Ordinal));
    }

    public static TheoryData<string, string, string> Placed => new()
    {
        // A misspelt asset path: the line of the reference and the asset meant.
        {
            "assets/UI/Panels/P.prefab", "{\n  \"name\": \"P\",\n  \"components\": [\n    { \"type\": \"Image\", \"Sprite\": { \"asset\": \"UI/Images/dto.png\" } } ] }",
            "assets/UI/Panels/P.prefab:4: it refers to the asset \"UI/Images/dto.png\", which is not in assets/. Did you mean \"UI/Images/dot.png\"?"
        },
        // A folder the asset config does not know: the line that would do.
        {
            "assets/Icons/star.txt", "a star",
            "assets/Icons/star.txt: no bundle name: no asset config key \"Icons\" in assetconfig.txt. A line \"Icons|1\" there puts the folder's assets into one bundle, icons.ab (the other types: docs/first-screen.md, \"Which bundle?\")."
        },
        {
            "assets/Art/Icons/star.txt", "a star",
            "assets/Art/Icons/star.txt: no bundle name: no asset config key \"Art\" or \"Art/Icons\" in assetconfig.txt. A line \"Art/Icons|1\" there puts the folder's assets into one bundle, art_icons.ab (the other types: docs/first-screen.md, \"Which bundle?\")."
        },
        // A path like no other: no guess.
        {
            "assets/UI/Panels/P.prefab", "{ \"name\": \"P\", \"components\": [ { \"type\": \"Image\", \"Sprite\": { \"asset\": \"Backgrounds/forest.png\" } } ] }",
            "assets/UI/Panels/P.prefab:1: it refers to the asset \"Backgrounds/forest.png\", which is not in assets/."
        },
        // Broken JSON: the file once, its line (one-based), no parser position of its own.
        {
            "assets/UI/Panels/P.prefab", "{\n  \"name\": \"P\"\n  \"components\": [] }",
            "assets/UI/Panels/P.prefab:3: not valid JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'. (byte 3 of the line)"
        },
        {
            "assets/UI/Images/dot.sheet.json", "{ \"sprites\": [\n",
            "assets/UI/Images/dot.sheet.json:2: not valid JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed."
        },
        {
            "assets/UI/Images/dot.sheet.json", "{ \"sprites\": [ { \"name\": \"big\", \"rect\": [0, 0, 8, 8] } ] }",
            "assets/UI/Images/dot.sheet.json: sprites[0] 'big'.rect: [0, 0, 8, 8] does not lie inside the 4x4 image."
        },
    };

    [Theory]
    [MemberData(nameof(Placed))]
    public void A_problem_names_its_file_once_with_the_line_it_stands_on(string file, string text, string expected)
    {
        // The image gives the rows something to be measured against: the near match for dto.png,
        // and the 4x4 bounds that an 8x8 rectangle overruns. The row's file goes on top of it.
        using var content = new TestContent()
            .Write("lua/main.lua", "print('main')")
            .Write("assets/UI/Images/dot.png", Kiln.Engine.Assets.PngEncoder.Encode(4, 4, new byte[4 * 4 * 4]))
            .Write(file, text);

        var ex = Assert.Throws<ContentBuildException>(() => content.Build());

        // Exactly one element, so a file that cannot be parsed must not bring follow-on problems
        // with it.
        Assert.Equal([expected], ex.Problems);
    }
}
