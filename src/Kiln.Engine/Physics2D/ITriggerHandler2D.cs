namespace Kiln.Engine.Physics2D;

/// <summary>
/// Implemented by components that want to hear when a collider of their node starts or stops
/// overlapping another where at least one of the two is a trigger. Called during the frame's trigger
/// check, on the main thread; <c>other</c> is the collider of the other node.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other);
}
