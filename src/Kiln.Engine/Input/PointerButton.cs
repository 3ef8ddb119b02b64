namespace Kiln.Engine.Input;

/// <summary>A pointer button, numbered as the input source numbers them.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
