using System.Numerics;
using Kiln.Engine.Input;

namespace Kiln.Engine.Backend;

/// <summary>
/// Input that a test writes: set the pointer, press and release buttons and keys, type text. The
/// "pressed this frame" and "released this frame" edges are cleared by <see cref="EndFrame"/>,
/// which the engine calls after each frame.
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _pressed = new bool[3];
    private readonly bool[] _released = new bool[3];
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly HashSet<KeyCode> _keysPressed = new();
    private string _typed = "";

    public Vector2 PointerPosition { get; set; }
    public Vector2 WheelDelta { get; set; }
    public string TypedText => _typed;

    public bool IsPointerDown(int button) => (uint)button < 3 && _down[button];
    public bool WasPointerPressed(int button) => (uint)button < 3 && _pressed[button];
    public bool WasPointerReleased(int button) => (uint)button < 3 && _released[button];
    public bool IsKeyDown(KeyCode key) => _keysDown.Contains(key);
    public bool WasKeyPressed(KeyCode key) => _keysPressed.Contains(key);

    public void MoveTo(float x, float y) => PointerPosition = new Vector2(x, y);

    public void Press(int button = 0)
    {
        if (!_down[button]) _pressed[button] = true;
        _down[button] = true;
    }

    public void Release(int button = 0)
    {
        if (_down[button]) _released[button] = true;
        _down[button] = false;
    }

    public void PressKey(KeyCode key)
    {
        if (_keysDown.Add(key)) _keysPressed.Add(key);
    }

    public void ReleaseKey(KeyCode key) => _keysDown.Remove(key);

    public void Type(string text) => _typed += text;

    /// <summary>Clears the edges of the frame that has just run.</summary>
    void IInputSource.EndFrame() => EndFrame();

    /// <summary>Clears the edges of the frame that has just run.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _keysPressed.Clear();
        _typed = "";
        WheelDelta = Vector2.Zero;
    }
}
