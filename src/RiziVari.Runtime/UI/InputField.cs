using System.Text;

namespace RiziVari.Runtime.UI;

/// <summary>
/// A single-line text box: caret, selection, typing, backspace and delete with key repeat,
/// paste, a length limit, e-mail and masked password content. Focus follows the UI selection.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public const double RepeatDelay = 0.5;
    public const double RepeatInterval = 0.05;
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~";

    [SerializeField] private string text = "";
    [SerializeField] private int characterLimit;
    [SerializeField] private InputContentType contentType;
    [SerializeField] private Label? textComponent;
    [SerializeField] private Graphic? placeholder;
    [SerializeField] private Color caretColor = new(0.1f, 0.1f, 0.15f);
    [SerializeField] private Color selectionColor = new(0.45f, 0.65f, 1f, 0.45f);
    [SerializeField] private char asteriskChar = '*';

    private bool focused;
    private int caret;
    private int anchor;
    private Key repeatKey;
    private double repeatAt;
    private double focusTime;
    private float scroll;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>
    /// Typed or pasted characters were refused because the text is at its <see cref="CharacterLimit"/>; stays
    /// true until the text is shorter than the limit again.
    /// </summary>
    public bool LimitReached { get; private set; }

    /// <summary>Editing ended: focus lost or submitted; passes the text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter was pressed; passes the text (end-edit follows).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>0 = no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text, notify: true);
        }
    }

    public InputContentType ContentType { get => contentType; set => contentType = value; }

    public Label? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value is not null) value.Wrap = false;
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => placeholder; set => placeholder = value; }

    public Color CaretColor { get => caretColor; set => caretColor = value; }

    public Color SelectionColor { get => selectionColor; set => selectionColor = value; }

    public bool IsFocused => focused;

    public int CaretPosition
    {
        get => caret;
        set => caret = anchor = Math.Clamp(value, 0, text.Length);
    }

    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public bool HasSelection => caret != anchor;

    /// <summary>The text as shown: masked for passwords.</summary>
    public string DisplayText => contentType == InputContentType.Password ? new string(asteriskChar, text.Length) : text;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    protected override void Awake()
    {
        // Text that scrolls sideways must not spill out of the box.
        if (GetComponent<RectMask>() is null) SceneObject.AddComponent<RectMask>();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (characterLimit <= 0 || value.Length < characterLimit) LimitReached = false;
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        if (notify) OnValueChanged.Invoke(text);
    }

    public void ActivateInputField()
    {
        if (focused || !IsInteractable) return;
        focused = true;
        caret = anchor = text.Length;
        focusTime = Time.UnscaledTime;
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        anchor = caret;
        repeatKey = Key.None;
        OnEndEdit.Invoke(text);
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
    }

    /// <summary>Types text at the caret, replacing the selection; characters the content type refuses are dropped.</summary>
    public void Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        var sb = new StringBuilder(text);
        var pos = SelectionStart;
        sb.Remove(pos, SelectionEnd - pos);
        var refused = false;
        foreach (var ch in typed)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit)
            {
                refused = true;
                break;
            }
            if (!Accepts(ch, pos, sb)) continue;
            sb.Insert(pos, ch);
            pos++;
        }
        Commit(sb.ToString(), pos);
        if (refused) LimitReached = true;
    }

    public void Backspace()
    {
        if (HasSelection)
        {
            DeleteSelection();
            return;
        }
        if (caret == 0) return;
        Commit(text.Remove(caret - 1, 1), caret - 1);
    }

    public void Delete()
    {
        if (HasSelection)
        {
            DeleteSelection();
            return;
        }
        if (caret >= text.Length) return;
        Commit(text.Remove(caret, 1), caret);
    }

    /// <summary>Moves the caret; with extend, the selection grows from where it started.</summary>
    public void MoveCaret(int delta, bool extend)
    {
        if (!extend && HasSelection && delta != 0)
        {
            caret = anchor = delta < 0 ? SelectionStart : SelectionEnd;
            return;
        }
        caret = Math.Clamp(caret + delta, 0, text.Length);
        if (!extend) anchor = caret;
    }

    public void Paste()
    {
        var clip = UiSystem.ClipboardGet?.Invoke();
        if (string.IsNullOrEmpty(clip)) return;
        // Single line: a pasted line break becomes nothing rather than ending the edit.
        Insert(clip.Replace("\r", "").Replace("\n", ""));
    }

    public void Copy()
    {
        if (contentType == InputContentType.Password || !HasSelection) return;
        UiSystem.ClipboardSet?.Invoke(text[SelectionStart..SelectionEnd]);
    }

    /// <summary>Taking the click keeps a tap on the field from reaching a button behind it.</summary>
    public void OnPointerClick(PointerEvent e)
    {
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        ActivateInputField();
        if (textComponent.Exists()) caret = anchor = CaretFromScreen(e.Position);
    }

    internal override void SelectionChanged(bool selected)
    {
        if (selected) ActivateInputField();
        else DeactivateInputField();
    }

    /// <summary>Keys and typed text of this frame, while focused (the UI system calls this).</summary>
    internal void ProcessInput()
    {
        if (!focused) return;
        if (!IsInteractable)
        {
            DeactivateInputField();
            return;
        }
        // Ctrl down at any time of the frame: a chord shorter than a frame, or one whose Ctrl went down a frame
        // before its letter and up with it, still counts.
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl) || Input.GetKeyDown(Key.LeftControl) || Input.GetKeyDown(Key.RightControl)
            || Input.GetKeyUp(Key.LeftControl) || Input.GetKeyUp(Key.RightControl);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        // A chord types nothing, and the desktop keeps chords and typing in frames of their own: in a frame
        // that typed text, the letters were typed (Ctrl pressed or let go around them is no chord).
        if (ctrl && Input.TypedText.Length == 0)
        {
            if (Input.GetKeyDown(Key.A)) SelectAll();
            if (Input.GetKeyDown(Key.C)) Copy();
            if (Input.GetKeyDown(Key.X))
            {
                Copy();
                if (contentType != InputContentType.Password) DeleteSelection();
            }
            if (Input.GetKeyDown(Key.V)) Paste();
        }
        // AltGr's characters (Ctrl with Alt on some desktops) are real ones.
        if (Input.TypedText.Length > 0) Insert(Input.TypedText);
        Repeating(Key.Backspace, Backspace);
        Repeating(Key.Delete, Delete);
        Repeating(Key.Left, () => MoveCaret(-1, shift));
        Repeating(Key.Right, () => MoveCaret(1, shift));
        if (Input.GetKeyDown(Key.Home)) MoveCaret(-caret, shift);
        if (Input.GetKeyDown(Key.End)) MoveCaret(text.Length - caret, shift);
        if (Input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(text);
            UiSystem.SetSelected(null);
            DeactivateInputField();
        }
    }

    /// <summary>Once when the key goes down, then again while held after the repeat delay.</summary>
    private void Repeating(Key key, Action action)
    {
        var now = Time.UnscaledTime;
        if (Input.GetKeyDown(key))
        {
            action();
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return;
        }
        if (repeatKey != key) return;
        if (!Input.GetKey(key))
        {
            repeatKey = Key.None;
            return;
        }
        while (now + 1e-9 >= repeatAt)
        {
            action();
            repeatAt += RepeatInterval;
        }
    }

    private void DeleteSelection()
    {
        if (!HasSelection) return;
        Commit(text.Remove(SelectionStart, SelectionEnd - SelectionStart), SelectionStart);
    }

    private void Commit(string newText, int newCaret)
    {
        var changed = newText != text;
        text = newText;
        if (characterLimit <= 0 || text.Length < characterLimit) LimitReached = false;
        caret = anchor = Math.Clamp(newCaret, 0, text.Length);
        if (changed) OnValueChanged.Invoke(text);
    }

    private bool Accepts(char ch, int pos, StringBuilder current)
    {
        if (char.IsControl(ch)) return false;
        if (contentType != InputContentType.EmailAddress) return true;
        if (ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9') return true;
        if (ch == '@') return current.ToString().IndexOf('@') < 0;
        if (EmailSymbols.Contains(ch)) return true;
        if (ch == '.')
        {
            var prev = pos > 0 ? current[pos - 1] : ' ';
            var next = pos < current.Length ? current[pos] : ' ';
            return prev != '.' && next != '.';
        }
        return false;
    }

    private int CaretFromScreen(System.Numerics.Vector2 screen)
    {
        var label = textComponent!;
        var r = label.Rect;
        if (!System.Numerics.Matrix4x4.Invert(label.Transform.LocalToWorld, out var inv)) return text.Length;
        var local = System.Numerics.Vector2.Transform(screen, inv.ToMatrix3x2());
        var display = DisplayText;
        var m = TextMetrics.Measurer;
        var size = label.EffectiveFontSize;
        var width = m.Width(display, label.Font, size);
        var x0 = TextStartX(label, width);
        var best = 0;
        var bestDist = float.MaxValue;
        for (var i = 0; i <= display.Length; i++)
        {
            var d = MathF.Abs(x0 + m.Width(display.AsSpan(0, i), label.Font, size) - local.X);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Shows the text on the label and the placeholder while empty (each frame).</summary>
    internal void Refresh()
    {
        if (textComponent.Exists())
        {
            textComponent!.Text = DisplayText;
            textComponent.Wrap = false;
            textComponent.editor = this;
            UpdateScroll(textComponent);
        }
        if (placeholder.Exists()) placeholder!.Enabled = text.Length == 0;
    }

    /// <summary>Text longer than the box scrolls sideways so the caret stays in view.</summary>
    private void UpdateScroll(Label label)
    {
        var m = TextMetrics.Measurer;
        var size = label.EffectiveFontSize;
        var display = DisplayText;
        var width = m.Width(display, label.Font, size);
        var avail = label.Rect.Width;
        if (width <= avail || avail <= 0)
        {
            scroll = 0;
            return;
        }
        var caretX = m.Width(display.AsSpan(0, Math.Min(caret, display.Length)), label.Font, size);
        if (caretX - scroll > avail) scroll = caretX - avail;
        if (caretX - scroll < 0) scroll = caretX;
        scroll = Math.Clamp(scroll, 0, width - avail);
    }

    /// <summary>Where the shown text starts in the label's space: aligned when it fits, scrolled when it does not.</summary>
    internal float TextStartX(Label label, float width)
    {
        var r = label.Rect.Rect;
        return width > r.Width ? r.XMin - scroll : r.XMin + (r.Width - width) * label.Alignment.OnAxis(0);
    }

    /// <summary>Selection behind the text and a blinking caret, in the label's space.</summary>
    internal void PopulateEditing(UiDrawBuilder builder, Label label, bool behindText)
    {
        if (!focused) return;
        var r = label.Rect.Rect;
        var m = TextMetrics.Measurer;
        var size = label.EffectiveFontSize;
        var display = DisplayText;
        var width = m.Width(display, label.Font, size);
        var lineHeight = m.LineHeight(label.Font, size);
        var x0 = TextStartX(label, width);
        var top = r.YMax - (r.Height - lineHeight) * label.Alignment.OnAxis(1);
        var matrix = label.Transform.LocalToWorld;
        if (behindText)
        {
            if (!HasSelection) return;
            var xa = x0 + m.Width(display.AsSpan(0, SelectionStart), label.Font, size);
            var xb = x0 + m.Width(display.AsSpan(0, SelectionEnd), label.Font, size);
            builder.AddRect(matrix, new Rect(xa, top - lineHeight, xb - xa, lineHeight), selectionColor, selectionColor, GradientDirection.None, 0);
            return;
        }
        // Blink from the moment of focus, so the caret is visible at once.
        var phase = (Time.UnscaledTime - focusTime) * 2 * 0.85;
        if (phase % 2 >= 1 || HasSelection) return;
        var xc = x0 + m.Width(display.AsSpan(0, caret), label.Font, size);
        // At least two screen pixels wide, so it shows on a small window too.
        var pixelsPerUnit = new System.Numerics.Vector2(matrix.M11, matrix.M12).Length();
        var w = Math.Max(pixelsPerUnit > 0 ? 2f / pixelsPerUnit : 2f, size * 0.06f);
        builder.AddRect(matrix, new Rect(xc - w * 0.5f, top - lineHeight * 0.95f, w, lineHeight * 0.9f), caretColor, caretColor, GradientDirection.None, 0);
    }
}
