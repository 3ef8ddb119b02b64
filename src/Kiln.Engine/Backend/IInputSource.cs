using System.Numerics;
using Kiln.Engine.Input;

namespace Kiln.Engine.Backend;

/// <summary>
/// The state of the pointer and the keyboard for the current frame, as the backend read it in
/// <see cref="IWindow.PollEvents"/>. Positions are window pixels, origin top-left.
/// </summary>
public interface IInputSource
{
    Vector2 PointerPosition { get; }
    bool IsPointerDown(int button);
    bool WasPointerPressed(int button);
    bool WasPointerReleased(int button);
    /// <summary>Wheel movement of this frame; y positive away from the user.</summary>
    Vector2 WheelDelta { get; }
    bool IsKeyDown(KeyCode key);
    bool WasKeyPressed(KeyCode key);
    /// <summary>Text typed since the last frame (already composed characters, UTF-16).</summary>
    string TypedText { get; }

    /// <summary>Called by the engine once the frame has been presented. A source that shows its edges from
    /// one poll to the next has nothing to do; one that is written between frames clears the edges of the
    /// frame that has just run.</summary>
    void EndFrame();
}
