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
/// one <see cref="IWindow.PollEvents"/> to the next. Held state and the pointer position are those
/// of the last poll. Buttons: 0 left, 1 right, 2 middle. Main thread only.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int ButtonCount = 3;

    private static readonly MouseButton[] NativeButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    // Collected since the last publish.
    private readonly bool[] _pendingPressed = new bool[ButtonCount];
    private readonly bool[] _pendingReleased = new bool[ButtonCount];
    private readonly HashSet<KeyCode> _pendingKeysPressed = new();
    private readonly StringBuilder _pendingText = new();
    private Vector2 _pendingWheel;

    // What the frame sees.
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];
    private readonly bool[] _released = new bool[ButtonCount];
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly HashSet<KeyCode> _keysPressed = new();

    internal RaylibInput()
    {
    }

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
    public bool IsPointerDown(int button) => (uint)button < ButtonCount && _down[button];

    /// <inheritdoc/>
    public bool WasPointerPressed(int button) => (uint)button < ButtonCount && _pressed[button];

    /// <inheritdoc/>
    public bool WasPointerReleased(int button) => (uint)button < ButtonCount && _released[button];

    /// <inheritdoc/>
    public bool IsKeyDown(KeyCode key) => _keysDown.Contains(key);

    /// <inheritdoc/>
    public bool WasKeyPressed(KeyCode key) => _keysPressed.Contains(key);

    /// <summary>Takes the edges, wheel and characters of the poll that has just run.</summary>
    internal void Capture()
    {
        for (int b = 0; b < ButtonCount; b++)
        {
            if (Rl.IsMouseButtonPressed(NativeButtons[b])) _pendingPressed[b] = true;
            if (Rl.IsMouseButtonReleased(NativeButtons[b])) _pendingReleased[b] = true;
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
        {
            _down[b] = Rl.IsMouseButtonDown(NativeButtons[b]);
            _pressed[b] = _pendingPressed[b];
            _released[b] = _pendingReleased[b];
        }
        Array.Clear(_pendingPressed);
        Array.Clear(_pendingReleased);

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
