using System.Text;

namespace Snackwick.Engine;

/// <summary>
/// A one-line text entry. A press on it gives it the keyboard focus (it becomes the selected object); a
/// press elsewhere, Return or Enter, or <see cref="DeactivateInputField"/> ends the edit and raises
/// <see cref="onEndEdit"/> (Return also raises <see cref="onSubmit"/>). While focused, typed text
/// (<see cref="Input.inputString"/>) is inserted at the end and Backspace removes the last character;
/// '\b' and line breaks inside the typed text count as Backspace and Return. Characters the
/// <see cref="contentType"/> does not accept and characters past <see cref="characterLimit"/> are dropped.
/// </summary>
public class InputField : Selectable
{
    public enum ContentType { Standard, Alphanumeric, IntegerNumber, DecimalNumber, Pin, Password }

    private string value = "";
    private int limit;
    private UiEvent<string> changed = new(), endEdit = new(), submit = new();

    /// <summary>The label that shows the text (rich text is switched off on it).</summary>
    public TextLabel? textComponent { get; set; }

    /// <summary>Shown instead while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    public ContentType contentType { get; set; } = ContentType.Standard;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            if (limit > 0 && this.value.Length > limit) text = this.value[..limit];
        }
    }

    public bool isFocused { get; private set; }

    public string text
    {
        get => value;
        set => SetText(value, notify: true);
    }

    public UiEvent<string> onValueChanged { get => changed; set => changed = value ?? new UiEvent<string>(); }
    public UiEvent<string> onEndEdit { get => endEdit; set => endEdit = value ?? new UiEvent<string>(); }
    public UiEvent<string> onSubmit { get => submit; set => submit = value ?? new UiEvent<string>(); }

    public void SetTextWithoutNotify(string input) => SetText(input, notify: false);

    private void SetText(string? input, bool notify)
    {
        var v = input ?? "";
        if (limit > 0 && v.Length > limit) v = v[..limit];
        if (v == value) return;
        value = v;
        if (notify) changed.Invoke(v);
    }

    /// <summary>Takes the keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        Engine.Require().Ui.EventSystem.SetSelectedGameObject(gameObject);
        isFocused = true;
    }

    /// <summary>Ends the edit: drops the focus and raises <see cref="onEndEdit"/> if it was focused.</summary>
    public void DeactivateInputField()
    {
        var es = Engine.Require().Ui.EventSystem;
        if (es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        else EndEdit();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ActivateInputField();
    }

    public override void OnSelect(PointerEventData? eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) isFocused = true;
    }

    public override void OnDeselect(PointerEventData? eventData)
    {
        base.OnDeselect(eventData);
        EndEdit();
    }

    private void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        endEdit.Invoke(value);
    }

    internal void ProcessKeyboard(InputState input)
    {
        if (!isFocused || !IsInteractable()) return;
        var typed = input.inputString;
        // Hosts that put '\b' and line breaks into the typed text also report the keys: use one or the other.
        bool keysInText = typed.AsSpan().IndexOfAny('\b', '\n', '\r') >= 0;
        var sb = new StringBuilder(value);
        bool submitNow = !keysInText && input.GetKeyDown(KeyCode.Return);
        if (!keysInText && input.GetKeyDown(KeyCode.Backspace) && sb.Length > 0) sb.Length--;
        foreach (char ch in typed)
        {
            if (ch == '\b') { if (sb.Length > 0) sb.Length--; }
            else if (ch is '\n' or '\r') { submitNow = true; break; }
            else if (!char.IsControl(ch) && Accepts(sb, ch) && (limit == 0 || sb.Length < limit)) sb.Append(ch);
        }
        SetText(sb.ToString(), notify: true);
        if (!submitNow) return;
        submit.Invoke(value);
        DeactivateInputField();
    }

    private bool Accepts(StringBuilder current, char ch) => contentType switch
    {
        ContentType.Alphanumeric => char.IsLetterOrDigit(ch),
        ContentType.Pin => char.IsAsciiDigit(ch),
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0) || (ch == '.' && !current.ToString().Contains('.')),
        _ => true,
    };

    internal override void RefreshVisuals()
    {
        base.RefreshVisuals();
        if (textComponent is { IsDestroyed: false } label)
        {
            label.richText = false;
            var shown = contentType == ContentType.Password ? new string('*', value.Length) : value;
            // A caret that blinks twice a second while the field has the focus.
            bool caret = isFocused && ((int)(Engine.Require().Clock.unscaledTime * 2f) & 1) == 0;
            label.text = caret ? shown + "|" : shown;
        }
        if (placeholder is { IsDestroyed: false } ph) ph.enabled = value.Length == 0;
    }
}
