using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Color = Kiln.Engine.Rendering.Color;

namespace Kiln.Shell.Platform;

/// <summary>
/// The desktop channel's exit dialog, drawn in the game window over everything but the debug
/// console: a dimmed backdrop that takes every click, a question and the buttons "Exit" and
/// "Cancel". Its node ("ChannelExitDialog") is destroyed when either button is pressed. Main thread.
/// </summary>
public sealed class ChannelExitDialog : Component
{
    public const string NodeName = "ChannelExitDialog";

    /// <summary>Sorting order of the dialog's canvas: above the game's UI, below the debug console.</summary>
    public const int SortingOrder = 31000;

    private Action? _onExit;
    private Action? _onCancel;

    /// <summary>The "Exit" button.</summary>
    public Button? ExitButton { get; private set; }

    /// <summary>The "Cancel" button.</summary>
    public Button? CancelButton { get; private set; }

    /// <summary>Makes and shows the dialog; <paramref name="onExit"/> or <paramref name="onCancel"/> runs after the choice.</summary>
    public static ChannelExitDialog Show(Action onExit, Action onCancel)
    {
        var node = new Node(NodeName, typeof(RectTransform));
        node.KeepAcrossSceneLoads();
        var dialog = node.AddComponent<ChannelExitDialog>();
        dialog._onExit = onExit;
        dialog._onCancel = onCancel;
        dialog.Build();
        return dialog;
    }

    private void Build()
    {
        var canvas = Node.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        Node.AddComponent<GraphicRaycaster>();

        var backdrop = Child(Node, "Backdrop");
        ((RectTransform)backdrop.Transform).Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);

        var panel = Child(Node, "Panel");
        Center((RectTransform)panel.Transform, Vector2.Zero, new Vector2(440, 220));
        panel.AddComponent<Image>().Color = new Color(0.17f, 0.21f, 0.31f, 1f);

        var title = Child(panel, "Question");
        Center((RectTransform)title.Transform, new Vector2(0, 50), new Vector2(400, 60));
        var text = title.AddComponent<Text>();
        text.Value = "Exit the game?";
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;

        ExitButton = MakeButton(panel, "Exit", new Vector2(-100, -50), new Color(0.85f, 0.3f, 0.3f, 1f), Choose(exit: true));
        CancelButton = MakeButton(panel, "Cancel", new Vector2(100, -50), new Color(0.36f, 0.38f, 0.46f, 1f), Choose(exit: false));
    }

    private Action Choose(bool exit) => () =>
    {
        var then = exit ? _onExit : _onCancel;
        _onExit = _onCancel = null;
        Destroy(Node);
        then?.Invoke();
    };

    private static Button MakeButton(Node parent, string label, Vector2 at, Color color, Action onClick)
    {
        var node = Child(parent, label);
        Center((RectTransform)node.Transform, at, new Vector2(160, 60));
        var image = node.AddComponent<Image>();
        image.Color = color;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var caption = Child(node, "Label");
        ((RectTransform)caption.Transform).Stretch();
        var text = caption.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 26;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return button;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name, typeof(RectTransform));
        node.SetParent(parent);
        return node;
    }

    private static void Center(RectTransform rt, Vector2 offset, Vector2 size) =>
        rt.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), offset, size);
}
