using System.Numerics;
using System.Text;
using Kiln.Engine.Backend;
using Kiln.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kiln.Engine.Raylib;

/// <summary>
/// Pointer and keyboard state of the current frame. The native library polls in
/// <see cref="IWindow.PollEvents"/>, when a frame is presented and about every millisecond while the
/// frame waits for its time (<see cref="FramePacer"/>), and keeps the pressed and released edges,
/// the wheel and the typed characters only until its next poll; this source collects them from
/// every poll so that none is lost (a press and release between two frames both count), and shows them for exactly one frame, from
/// one <see cref="IWindow.PollEvents"/> to the next. A press and release that arrive in the same poll
/// leave no edge in the native library at all; on X11 they are counted from the window's event stream
/// (<see cref="X11ButtonWatch"/>) and merged with the library's edges (<see cref="ButtonEdges"/>), so a
/// click counts once however fast it was. Held state and the pointer position are those of the last
/// poll. Buttons: 0 left, 1 right, 2 middle. Main thread only.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int ButtonCount = 3;

    private static readonly MouseButton[] NativeButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private readonly ButtonEdges[] _buttons = { new(), new(), new() };

    // Collected since the last publish.
    private readonly HashSet<KeyCode> _pendingKeysPressed = new();
    private readonly StringBuilder _pendingText = new();
    private Vector2 _pendingWheel;

    // What the frame sees.
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly HashSet<KeyCode> _keysPressed = new();

    internal RaylibInput()
    {
    }

    /// <summary>Whether every button event of the window is counted, beyond the native library's edges (X11).</summary>
    internal bool WatchesButtonEvents => X11ButtonWatch.IsInstalled;

    /// <summary>Paces the frames and keeps polling while it waits, so that no edge falls between polls.</summary>
    internal FramePacer Pacer { get; } = new();

    /// <inheritdoc/>
    public Vector2 PointerPosition { get; private set; }

    /// <inheritdoc/>
    public Vector2 WheelDelta { get; private set; }

    /// <inheritdoc/>
    public string TypedText { get; private set; } = "";

    /// <inheritdoc/>
    public void EndFrame()
    {
        // Edges are published by the next poll, not cleared here: see the type's remarks.
    }

    /// <inheritdoc/>
    public bool IsPointerDown(int button) => (uint)button < ButtonCount && _buttons[button].Down;

    /// <inheritdoc/>
    public bool WasPointerPressed(int button) => (uint)button < ButtonCount && _buttons[button].Pressed;

    /// <inheritdoc/>
    public bool WasPointerReleased(int button) => (uint)button < ButtonCount && _buttons[button].Released;

    /// <inheritdoc/>
    public bool IsKeyDown(KeyCode key) => _keysDown.Contains(key);

    /// <inheritdoc/>
    public bool WasKeyPressed(KeyCode key) => _keysPressed.Contains(key);

    /// <summary>Polls the window system and takes what the poll brought.</summary>
    internal void Poll()
    {
        Rl.PollInputEvents();
        Capture();
    }

    /// <summary>Takes the edges, wheel and characters of the poll that has just run; exactly once per poll,
    /// as the native library's edges of a poll are counted.</summary>
    internal void Capture()
    {
        for (int b = 0; b < ButtonCount; b++)
        {
            var (presses, releases) = X11ButtonWatch.IsInstalled ? X11ButtonWatch.Take(b) : (0, 0);
            var native = NativeButtons[b];
            _buttons[b].Capture(Rl.IsMouseButtonPressed(native), Rl.IsMouseButtonReleased(native), Rl.IsMouseButtonDown(native), presses, releases);
        }
        _pendingWheel += Rl.GetMouseWheelMoveV();

        // The key queue holds every press of the poll, so a tap that went down and up between
        // two polls still counts, which comparing held states would miss.
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            var code = KeyMap.FromNative((KeyboardKey)key);
            if (code != KeyCode.None) _pendingKeysPressed.Add(code);
        }
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            TextInput.AppendCodePoint(_pendingText, c);
    }

    /// <summary>Makes what was collected the state of the frame that starts now.</summary>
    internal void Publish()
    {
        PointerPosition = Rl.GetMousePosition();
        for (int b = 0; b < ButtonCount; b++)
            _buttons[b].Publish(Rl.IsMouseButtonDown(NativeButtons[b]));

        WheelDelta = _pendingWheel;
        _pendingWheel = Vector2.Zero;

        _keysDown.Clear();
        foreach (var key in KeyMap.MappedKeys)
            if (Rl.IsKeyDown(KeyMap.ToNative(key))) _keysDown.Add(key);
        _keysPressed.Clear();
        _keysPressed.UnionWith(_pendingKeysPressed);
        _pendingKeysPressed.Clear();

        TypedText = _pendingText.Length == 0 ? "" : _pendingText.ToString();
        _pendingText.Clear();
    }
}
