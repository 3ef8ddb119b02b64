/*
 * Turns one frame's keys and typed characters into edits of the field's text and caret.
 * OnUpdateSelected handles cancel and submit first, then caret moves, then deletions and
 * insertions, so typed characters land where the caret was just moved. The edit helpers change the
 * text and return whether they did; the label update and OnValueChanged follow once per frame,
 * however many edits were made. IsValidChar lets a subclass decide which characters Insert
 * accepts.
 */
using Kiln.Engine.Backend;
using Kiln.Engine.Input;

namespace Kiln.Engine.UI;

public partial class InputField
{
    /// <summary>Reads the keys and the typed text of this frame while the field is being edited.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_s.Focused) return;
        var input = eventData.EventSystem.Input;
        bool changed = false;

        // Cancelling restores the text held in OriginalText and returns, so other keys and typed
        // text of the same frame are dropped.
        if (input.WasKeyPressed(KeyCode.Escape))
        {
            SetText(_s.OriginalText, notify: true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (input.WasKeyPressed(KeyCode.Enter) && _lineType != InputLineType.MultiLineNewline)
        {
            // Listeners get the text before the field is deactivated. In MultiLineNewline this
            // branch is skipped and Enter inserts a line feed below.
            OnSubmit.Invoke(_text);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (input.WasKeyPressed(KeyCode.Left)) MoveCaret(-1);
        if (input.WasKeyPressed(KeyCode.Right)) MoveCaret(+1);
        if (input.WasKeyPressed(KeyCode.Home)) CaretPosition = 0;
        if (input.WasKeyPressed(KeyCode.End)) CaretPosition = _text.Length;
        if (!ReadOnly)
        {
            if (input.WasKeyPressed(KeyCode.Backspace)) changed |= DeleteBefore();
            if (input.WasKeyPressed(KeyCode.Delete)) changed |= DeleteAfter();
            if (input.WasKeyPressed(KeyCode.Enter) && _lineType == InputLineType.MultiLineNewline) changed |= Insert('\n');
            foreach (var c in input.TypedText) changed |= Insert(c);
        }
        if (changed)
        {
            UpdateLabel();
            OnValueChanged.Invoke(_text);
        }
        eventData.Use();
    }

    private void MoveCaret(int step)
    {
        int p = CaretPosition + step;
        // A surrogate pair is one character for the caret.
        if (step < 0 && p > 0 && p < _text.Length && char.IsLowSurrogate(_text[p]) && char.IsHighSurrogate(_text[p - 1])) p--;
        // With a surrogate pair at indices 1 and 2, moving right from 1 gives 2, inside the pair,
        // so it goes on to 3; moving left from 3 ends at 1. The result is not clamped here: p can
        // be -1 or one past the length when it reaches the CaretPosition setter.
        if (step > 0 && p < _text.Length && p > 0 && char.IsLowSurrogate(_text[p]) && char.IsHighSurrogate(_text[p - 1])) p++;
        CaretPosition = p;
    }

    private bool DeleteBefore()
    {
        int p = CaretPosition;
        if (p == 0) return false;
        // A surrogate pair is removed whole, since half of one is not valid text.
        int n = p >= 2 && char.IsLowSurrogate(_text[p - 1]) && char.IsHighSurrogate(_text[p - 2]) ? 2 : 1;
        _text = _text.Remove(p - n, n);
        _s.Caret = p - n;
        RestartBlink();
        return true;
    }

    private bool DeleteAfter()
    {
        int p = CaretPosition;
        if (p >= _text.Length) return false;
        int n = p + 1 < _text.Length && char.IsHighSurrogate(_text[p]) && char.IsLowSurrogate(_text[p + 1]) ? 2 : 1;
        // The caret index stays as it is, because only text after it is removed.
        _text = _text.Remove(p, n);
        RestartBlink();
        return true;
    }

    private bool Insert(char c)
    {
        if (c == '\r') c = '\n';
        // Control characters such as tab or backspace may not enter the text; the line feed has
        // its own rule next.
        if (c < ' ' && c != '\n') return false;
        if (c == '\n' && _lineType != InputLineType.MultiLineNewline) return false;
        // A limit of 0 or less means none. The length counts UTF-16 units, so a surrogate pair
        // uses two.
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return false;
        int p = CaretPosition;
        // The check sees the text before the insertion, with p as the index the character would
        // take.
        if (!IsValidChar(_text, p, c)) return false;
        _text = _text.Insert(p, c.ToString());
        _s.Caret = p + 1;
        RestartBlink();
        return true;
    }

    /// <summary>Whether <paramref name="c"/> may be inserted at <paramref name="pos"/> of <paramref name="text"/> for the content type.</summary>
    protected virtual bool IsValidChar(string text, int pos, char c)
    {
        switch (_contentType)
        {
            case InputContentType.IntegerNumber:
                // No digit may go in front of a minus sign: typing 3 at the start of "-5" would
                // give "3-5".
                if (c is >= '0' and <= '9') return !(pos == 0 && text.StartsWith('-'));
                return c == '-' && pos == 0 && !text.StartsWith('-');
            case InputContentType.DecimalNumber:
                if (c is >= '0' and <= '9') return !(pos == 0 && text.StartsWith('-'));
                if (c == '.') return !text.Contains('.') && !(pos == 0 && text.StartsWith('-'));
                return c == '-' && pos == 0 && !text.StartsWith('-');
            case InputContentType.Alphanumeric:
                // Accepts letters and digits of any script, but not surrogate halves.
                return char.IsLetterOrDigit(c);
            case InputContentType.Pin:
                return c is >= '0' and <= '9';
            default:
                // Standard and Password end here. Insert has already refused line feeds outside
                // MultiLineNewline, so this line feed test is the looser of the two.
                return c >= ' ' || (c == '\n' && _lineType != InputLineType.SingleLine);
        }
    }
}
