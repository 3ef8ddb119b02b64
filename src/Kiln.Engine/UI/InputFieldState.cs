namespace Kiln.Engine.UI;

/// <summary>Editing state of an input field, in a read-only field so that copies of a node start idle.</summary>
internal sealed class InputFieldState
{
    public bool Focused;
    public int Caret;
    public string OriginalText = "";
    public double BlinkStart;
    public bool CaretShown;
}
