using Kiln.Engine.Core;
using Kiln.Engine.Scenes;
using Kiln.Engine.Services;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;

namespace Kiln.Shell.App;

/// <summary>
/// The screen shown in place of the game when its scripts could not start (a syntax error in
/// main.lua, an error raised by main): the error in the log's form, with its Lua traceback, over the
/// whole window. It stays until the next start-up (a restart removes it). Main thread only.
/// </summary>
public class ScriptErrorView : Component
{
    /// <summary>Name of the built-in template and of the node it makes under the UI root.</summary>
    public const string TemplateName = "ScriptErrorView";

    /// <summary>Advice under the error, above the log's path (the development mode says there that a save
    /// restarts the game); "" for none.</summary>
    public static string Hint { get; set; } = "";

    /// <summary>The text at the foot of the screen: <see cref="Hint"/> and where the log file is.</summary>
    public static string FootText
    {
        get
        {
            var log = EngineLog.FilePath is { } path ? "Log: " + Path.GetFullPath(path) : "The log is engine.log in the data folder.";
            return string.IsNullOrEmpty(Hint) ? log : Hint + "\n" + log;
        }
    }

    /// <summary>The error text shown, or "" before <see cref="Show"/>.</summary>
    public string ErrorText { get; private set; } = "";

    /// <summary>
    /// Shows <paramref name="text"/> on the error screen over everything under the UI root, replacing
    /// an error screen already there; null when the layers or the built-in template are missing (the
    /// error is in the log all the same).
    /// </summary>
    public static ScriptErrorView? Show(LayerManager? layers, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var root = layers?.UIRoot?.Node;
        if (root is null) return null;
        Hide(layers);
        var template = Kiln.Engine.Scenes.Resources.Load<NodeTemplate>(TemplateName);
        if (template is null)
        {
            Util.LogError("The built-in resource ScriptErrorView is missing; the script error is only in the log.");
            return null;
        }
        var node = template.Instantiate(root);
        node.Name = TemplateName;
        var view = node.GetComponent<ScriptErrorView>() ?? node.AddComponent<ScriptErrorView>();
        view.ErrorText = text;
        // The font has no tab; the traceback's indent reads the same with spaces.
        if (node.Find("Message")?.GetComponent<Text>() is { } message) message.Value = text.Replace("\t", "    ", StringComparison.Ordinal);
        if (node.Find("Hint")?.GetComponent<Text>() is { } hint) hint.Value = FootText;
        EngineLog.Info("The script-error screen is shown.");
        return view;
    }

    /// <summary>Removes the error screen, if one is shown.</summary>
    public static void Hide(LayerManager? layers)
    {
        var root = layers?.UIRoot?.Node;
        if (root is null) return;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (child.GetComponent<ScriptErrorView>() is not null) EngineObject.Destroy(child);
        }
    }
}
