using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>
/// A one-line text input. A tap focuses it (and puts the caret where it was tapped); while
/// focused it takes typed characters, Backspace, Delete, Left, Right, Home, End, Paste (from the
/// platform clipboard), Select all, Copy and Enter (which ends editing and calls <see cref="OnSubmit"/>).
/// Select all marks the whole text (drawn as a highlight behind it): typing, pasting, Backspace or
/// Delete then replace it, Copy copies it, a caret key or a tap drops it.
/// Characters that <see cref="ContentType"/> does not accept, control characters and broken
/// surrogates are dropped, a surrogate pair is kept whole, and <see cref="CharacterLimit"/>
/// caps the length: no input makes it throw.
/// The field's node holds a background graphic; its children are the <see cref="TextComponent"/>
/// ("Text"), the <see cref="Placeholder"/> ("Placeholder"), the caret ("Caret", made when missing) and
/// the selection highlight ("Selection", made when missing, drawn under the text).
/// </summary>
public sealed class InputField : Selectable, IFocusable, IClipper
{
    private const float BlinkPeriod = 1.0f;

    private string _text = "";
    private int _caret;
    /// <summary>The other end of the selection (the caret is one end); -1 when nothing is selected.</summary>
    private int _anchor = -1;
    private bool _focused;
    private bool _dirty = true;
    private double _blinkStart;
    private float _scroll;
    private Vector2 _textBase;
    private bool _baseKnown;
    private string _shown = "";
    private Node? _caretNode;
    private Node? _selectionNode;

    public Text? TextComponent;
    public Text? Placeholder;
    /// <summary>Shown while the field is focused (a highlight frame); optional.</summary>
    public Node? FocusHighlight;
    public InputContentType ContentType = InputContentType.Standard;
    /// <summary>Maximum length in UTF-16 characters; 0 for none.</summary>
    public int CharacterLimit;
    public bool ReadOnly;
    /// <summary>Shows a password in clear instead of masked.</summary>
    public bool ShowPassword;
    public char AsteriskChar = '•';
    /// <summary>The caret's colour; null takes the caret colour of the game's <see cref="UiStyle"/>.</summary>
    public Color? CaretColor;
    private Color CurrentCaretColor => CaretColor ?? UiStyle.Of(Node).Caret;
    public float CaretWidth = 4f;
    /// <summary>The selection highlight's colour; null takes the caret colour, see-through.</summary>
    public Color? SelectionColor;
    private Color CurrentSelectionColor => SelectionColor ?? CurrentCaretColor with { A = 0x66 };

    public UiEvent<string> OnValueChanged = new();
    public UiEvent<string> OnEndEdit = new();
    public UiEvent<string> OnSubmit = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _caret;
        set { _caret = CaretPlaces.Snap(Measurer, _text, Math.Clamp(value, 0, _text.Length), TextComponent?.Bold ?? false); _anchor = -1; Touch(); }
    }

    public bool HasSelection => _anchor >= 0 && _anchor != _caret;
    /// <summary>Start of the selection (the caret when nothing is selected).</summary>
    public int SelectionStart => HasSelection ? Math.Min(_anchor, _caret) : _caret;
    /// <summary>End of the selection, exclusive (the caret when nothing is selected).</summary>
    public int SelectionEnd => HasSelection ? Math.Max(_anchor, _caret) : _caret;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Selects the whole text, the caret at its end (Ctrl+A).</summary>
    public void SelectAll()
    {
        _anchor = _text.Length > 0 ? 0 : -1;
        _caret = _text.Length;
        Touch();
    }

    /// <summary>What the text component shows: the text, or its mask for a hidden password.</summary>
    public string DisplayText => IsMasked ? new string(AsteriskChar, InputFilter.CountChars(_text, _text.Length)) : _text;

    public bool ClipChildren => true;
    public bool CanFocus => IsInteractable();

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field from code.</summary>
    public void ActivateInputField()
    {
        if (CanFocus) Game.Events.Focus(this);
    }

    public void DeactivateInputField()
    {
        // When the event system does not hold this field as focused but the field still counts
        // itself so, editing is ended here directly.
        if (Game.Events.Focused == this) Game.Events.Focus(null);
        else if (_focused) OnBlur();
    }

    protected internal override void OnFirstActive()
    {
        base.OnFirstActive();
        TextComponent ??= Node.Find("Text")?.Get<Text>();
        Placeholder ??= Node.Find("Placeholder")?.Get<Text>();
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Wrap = false;
        }
        _caretNode = FindOrMake("Caret", CurrentCaretColor);
        _caretNode.SetVisible(false);
        _selectionNode = FindOrMake("Selection", CurrentSelectionColor);
        _selectionNode.SetSiblingIndex(0); // under the text
        _selectionNode.SetVisible(false);
        FocusHighlight?.SetVisible(false);
        _dirty = true;
    }

    /// <summary>The child <paramref name="name"/>, made with a plain image of <paramref name="color"/> when missing.</summary>
    private Node FindOrMake(string name, Color color)
    {
        if (Node.Find(name) is { } found) return found;
        var made = Node.CreateChild(name);
        made.AddComponent(new Image { Color = color, RaycastTarget = false });
        return made;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_focused) OnBlur();
    }

    protected internal override void OnCloned(Component original)
    {
        OnValueChanged = OnValueChanged.Clone();
        OnEndEdit = OnEndEdit.Clone();
        OnSubmit = OnSubmit.Clone();
        _focused = false;
        _caretNode = null;
        _selectionNode = null;
        _anchor = -1;
        _baseKnown = false;
    }

    public void OnFocus()
    {
        _focused = true;
        _caret = _text.Length;
        _anchor = -1;
        FocusHighlight?.SetVisible(true);
        Touch();
    }

    public void OnBlur()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = -1;
        FocusHighlight?.SetVisible(false);
        _caretNode?.SetVisible(false);
        _dirty = true;
        OnEndEdit.Invoke(_text, Node.LogOf(this));
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!_focused || TextComponent is null) return;
        var local = TextComponent.Node.WorldToLocal(e.Position);
        _caret = CaretFromX(local.X - TextComponent.Node.LocalRect.X - AlignOffset());
        _anchor = -1;
        Touch();
    }

    public void OnKeyboard(string typed, Keys pressed)
    {
        if (!IsInteractable()) return;
        if (!_focused) OnFocus(); // focused again without a fresh focus call (re-enabled)
        // An exception that leaves HandleKeys is logged instead of reaching the caller; edits made
        // before it stay.
        try { HandleKeys(typed ?? "", pressed); }
        catch (Exception e) { Game.Log.Error("UI", $"input field {Node?.Name} could not take input: {e.Message}"); }
    }

    private void HandleKeys(string typed, Keys pressed)
    {
        bool changed = false;
        bool editable = !ReadOnly;
        if ((pressed & Keys.SelectAll) != 0) SelectAll();
        if ((pressed & Keys.Copy) != 0 && !IsMasked && ContentType != InputContentType.Password)
            Game.Platform.SetClipboard(HasSelection ? SelectedText : _text); // a password is never copied out
        if ((pressed & Keys.Paste) != 0 && editable) changed |= Insert(ReadClipboard());
        if (typed.Length > 0 && editable) changed |= Insert(typed);
        if ((pressed & Keys.Backspace) != 0 && editable)
        {
            if (HasSelection) changed |= DeleteSelection();
            else if (_caret > 0)
            {
                int from = Previous(_caret);
                _text = _text.Remove(from, _caret - from);
                _caret = from;
                changed = true;
            }
        }
        if ((pressed & Keys.Delete) != 0 && editable)
        {
            if (HasSelection) changed |= DeleteSelection();
            else if (_caret < _text.Length)
            {
                _text = _text.Remove(_caret, Next(_caret) - _caret);
                changed = true;
            }
        }
        // A caret key drops the selection; Left and Right first go to its start or end.
        if ((pressed & Keys.Left) != 0)
        {
            if (HasSelection) _caret = SelectionStart;
            else if (_caret > 0) _caret = Previous(_caret);
            _anchor = -1;
        }
        if ((pressed & Keys.Right) != 0)
        {
            if (HasSelection) _caret = SelectionEnd;
            else if (_caret < _text.Length) _caret = Next(_caret);
            _anchor = -1;
        }
        if ((pressed & Keys.Home) != 0) { _caret = 0; _anchor = -1; }
        if ((pressed & Keys.End) != 0) { _caret = _text.Length; _anchor = -1; }
        Touch();
        if (changed) OnValueChanged.Invoke(_text, Node.LogOf(this));
        if ((pressed & Keys.Enter) != 0)
        {
            DeactivateInputField(); // ends editing: onEndEdit
            OnSubmit.Invoke(_text, Node.LogOf(this));
        }
    }

    private string ReadClipboard()
    {
        try { return Game.Platform.GetClipboard() ?? ""; }
        catch (Exception e)
        {
            Game.Log.Warn("UI", $"clipboard could not be read: {e.Message}");
            return "";
        }
    }

    /// <summary>Inserts what the field accepts of <paramref name="s"/> at the caret, in place of the
    /// selection; a selection stays when nothing of <paramref name="s"/> is accepted.</summary>
    private bool Insert(string s)
    {
        int from = SelectionStart;
        var rest = _text.Remove(from, SelectionEnd - from);
        var accepted = InputFilter.Admit(ContentType, CharacterLimit, s, rest, from);
        if (accepted.Length == 0) return false;
        _text = rest.Insert(from, accepted);
        _caret = from + accepted.Length;
        _anchor = -1;
        return true;
    }

    private bool DeleteSelection()
    {
        int from = SelectionStart;
        _text = _text.Remove(from, SelectionEnd - from);
        _caret = from;
        _anchor = -1;
        return true;
    }

    private void SetText(string? value, bool notify)
    {
        string next = InputFilter.Admit(ContentType, CharacterLimit, value ?? "", "", 0);
        if (next == _text) return;
        _text = next;
        _caret = _text.Length;
        _anchor = -1;
        Touch();
        if (notify) OnValueChanged.Invoke(_text, Node.LogOf(this));
    }

    private bool IsMasked => ContentType == InputContentType.Password && !ShowPassword;

    private void Touch()
    {
        _dirty = true;
        // Restarts the blink, so the caret shows at once after a key or a tap.
        _blinkStart = Node?.Game?.Clock.RealTime ?? 0;
    }

    protected internal override void LateUpdate()
    {
        if (TextComponent is null) return;
        if (!_baseKnown) { _textBase = TextComponent.Node.Position; _baseKnown = true; }
        if (_dirty || _shownMasked != IsMasked)
        {
            _dirty = false;
            _shownMasked = IsMasked;
            _shown = DisplayText;
            TextComponent.Content = _shown;
            Placeholder?.Node.SetVisible(_text.Length == 0);
            PlaceCaret();
        }
        if (_caretNode is not null)
        {
            bool on = _focused && !ReadOnly && (Clock.RealTime - _blinkStart) % BlinkPeriod < BlinkPeriod / 2;
            if (_caretNode.ActiveSelf != on) _caretNode.SetVisible(on);
        }
    }

    private bool _shownMasked;

    private void PlaceCaret()
    {
        if (TextComponent is null || _caretNode is null) return;
        var tn = TextComponent.Node;
        var m = Game.TextMeasurer;
        float size = TextComponent.FontSize;
        float caretX = m.Measure(_shown.AsSpan(0, DisplayIndex(_caret)), size, TextComponent.Bold);
        float width = tn.Size.X;
        float full = m.Measure(_shown, size, TextComponent.Bold);
        if (AlignOffset() == 0f && full > width)
        {
            if (caretX - _scroll > width) _scroll = caretX - width;
            if (caretX - _scroll < 0) _scroll = caretX;
            _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, full - width + CaretWidth));
        }
        else _scroll = 0;
        tn.Position = new Vector2(_textBase.X - _scroll, _textBase.Y);
        var r = tn.LocalRect;
        _caretNode.Size = new Vector2(CaretWidth, m.LineHeight(size));
        _caretNode.Position = new Vector2(tn.Position.X + r.X + AlignOffset() + caretX, tn.Position.Y + r.Center.Y);
        if (_caretNode.Get<Image>() is { } img) img.Color = CurrentCaretColor;
        PlaceSelection(tn.Position.X + r.X + AlignOffset(), tn.Position.Y + r.Center.Y);
    }

    /// <summary>The highlight over the selected part of the shown text, from <paramref name="left"/>
    /// (where the shown text starts) on the line centred at <paramref name="y"/>.</summary>
    private void PlaceSelection(float left, float y)
    {
        if (_selectionNode is null || TextComponent is null) return;
        bool on = _focused && HasSelection;
        if (_selectionNode.ActiveSelf != on) _selectionNode.SetVisible(on);
        if (!on) return;
        var m = Game.TextMeasurer;
        float size = TextComponent.FontSize;
        float from = m.Measure(_shown.AsSpan(0, DisplayIndex(SelectionStart)), size, TextComponent.Bold);
        float to = m.Measure(_shown.AsSpan(0, DisplayIndex(SelectionEnd)), size, TextComponent.Bold);
        _selectionNode.Size = new Vector2(to - from, m.LineHeight(size));
        _selectionNode.Position = new Vector2(left + (from + to) / 2, y);
        if (_selectionNode.Get<Image>() is { } img) img.Color = CurrentSelectionColor;
    }

    private float AlignOffset()
    {
        if (TextComponent is null) return 0;
        float h = TextComponent.Alignment.Horizontal();
        if (h == 0) return 0;
        float full = Game.TextMeasurer.Measure(_shown, TextComponent.FontSize, TextComponent.Bold);
        // The share of free space left of the text: width 200, text 80 and a factor of 0.5 give
        // 60. Overlong text gives a negative value, so PlaceCaret scrolls only when the factor is
        // 0.
        return (TextComponent.Node.Size.X - full) * h;
    }

    /// <summary>The caret index nearest to a distance from the start of the shown text.</summary>
    private int CaretFromX(float x) =>
        CaretPlaces.Nearest(Measurer, _text, _shown, IsMasked, x + _scroll, TextComponent!.FontSize, TextComponent.Bold);

    /// <summary>Index in the shown text for an index in the real text.</summary>
    private int DisplayIndex(int textIndex) => CaretPlaces.ShownIndex(_text, _shown, IsMasked, textIndex);

    /// <summary>Caret places by character cluster (see <see cref="CaretPlaces"/>).</summary>
    private int Next(int i) => Measurer.NextStop(_text, i, TextComponent?.Bold ?? false);

    private int Previous(int i) => Measurer.PreviousStop(_text, i, TextComponent?.Bold ?? false);

    private ITextMeasurer Measurer => Node?.Game?.TextMeasurer ?? FallbackMeasurer;
    private static readonly ITextMeasurer FallbackMeasurer = new FixedTextMeasurer();
}
