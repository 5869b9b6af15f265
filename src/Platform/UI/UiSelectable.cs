using System.Globalization;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A control the player presses or focuses: the interactable flag and the looks of its states, applied to its
/// target graphic (by default the graphic on its own object) as a tint.
/// </summary>
public abstract class UiSelectable : Component
{
    public bool Interactable = true;

    /// <summary>The graphic whose tint shows the state; null means the first graphic on this object.</summary>
    public UiGraphic? TargetGraphic;

    public Color NormalTint = Color.White;

    public Color PressedTint = new(0.78f, 0.78f, 0.78f);

    public Color FocusedTint = new(0.92f, 0.92f, 1f);

    public Color DisabledTint = new(0.62f, 0.62f, 0.62f, 0.7f);

    /// <summary>Fingers currently holding it down.</summary>
    public int PressCount { get; internal set; }

    public bool IsPressed => PressCount > 0;

    /// <summary>Whether it has the keyboard focus.</summary>
    public bool IsFocused { get; internal set; }

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsFocused ? FocusedTint : NormalTint;

    internal UiGraphic? ResolveTarget() => TargetGraphic ?? GetComponent<UiGraphic>();

    /// <summary>A press released over the control (or Enter/Space while focused).</summary>
    internal abstract void Activate();

    internal virtual void OnFocusChanged(bool focused)
    {
    }

    protected internal override void OnDeactivate()
    {
        PressCount = 0;
        UiSystem.Of(Engine)?.Forget(this);
    }
}

/// <summary>A button: clicks when a press that began on it is released over it while it is interactable.</summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>Scene-configured click handlers (copied and remapped by clones).</summary>
    public List<UiBinding> OnClick = new();

    /// <summary>Listeners added by code; not copied by clones.</summary>
    public event Action<UiButton>? Clicked;

    public UiButton AddClick(Component target, string method)
    {
        OnClick.Add(new UiBinding(target, method));
        return this;
    }

    /// <summary>Clicks as if pressed (nothing when not interactable or inactive).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        UiBindings.Invoke(OnClick, this, null);
        Clicked?.Invoke(this);
    }

    internal override void Activate() => Click();
}

/// <summary>A toggle: each click flips <see cref="IsOn"/>; the check mark shows while it is on.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;

    /// <summary>Shown (enabled) while on.</summary>
    public UiGraphic? CheckMark;

    /// <summary>Scene-configured handlers, called with the new value (or without arguments).</summary>
    public List<UiBinding> OnValueChanged = new();

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            UiBindings.Invoke(OnValueChanged, this, value ? BoxedTrue : BoxedFalse);
            ValueChanged?.Invoke(value);
        }
    }

    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (CheckMark is not null)
        {
            CheckMark.Enabled = value;
        }
    }

    public UiToggle AddValueChanged(Component target, string method)
    {
        OnValueChanged.Add(new UiBinding(target, method));
        return this;
    }

    protected internal override void OnActivate() => SetIsOnWithoutNotify(_isOn);

    internal override void Activate()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            IsOn = !_isOn;
        }
    }
}

/// <summary>Why a typed character was not taken.</summary>
public enum TextRefusal
{
    /// <summary>The font has no picture of it: it would show as a blank.</summary>
    NotInFont,

    /// <summary>The field holds <see cref="UiTextInput.CharacterLimit"/> characters already.</summary>
    Full,
}

/// <summary>
/// A one-line text field: a press focuses it; typed characters are appended (control characters are dropped and,
/// when the UI system has a glyph filter, characters the font lacks are refused, as are characters past the limit:
/// <see cref="Refused"/> says so, so the screen can show it); Backspace removes the last character; Enter ends the
/// edit. <see cref="CharacterLimit"/> counts user-perceived characters (text elements), 0 for none.
/// The caret sits at the end of the text.
/// </summary>
public sealed class UiTextInput : UiSelectable
{
    private string _text = string.Empty;

    /// <summary>Shows the text.</summary>
    public TextLabel? TextComponent;

    /// <summary>Shown while the field is empty, focused or not: what goes there, not text to type after.</summary>
    public UiGraphic? Placeholder;

    public int CharacterLimit;

    /// <summary>Scene-configured handlers of the end of an edit (Enter or focus lost), called with the text.</summary>
    public List<UiBinding> OnEndEdit = new();

    public event Action<string>? ValueChanged;

    public event Action<string>? EndEdit;

    /// <summary>A typed character that was not taken, with the reason.</summary>
    public event Action<int, TextRefusal>? Refused;

    public string Text
    {
        get => _text;
        set
        {
            var limited = Limit(value ?? string.Empty);
            if (limited == _text)
            {
                return;
            }

            _text = limited;
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    /// <summary>The caret's position in the text (chars): always the end.</summary>
    public int CaretIndex => _text.Length;

    public int LengthInCharacters => new StringInfo(_text).LengthInTextElements;

    /// <summary>How many more characters fit, or -1 without a limit.</summary>
    public int CharactersLeft => CharacterLimit > 0 ? Math.Max(0, CharacterLimit - LengthInCharacters) : -1;

    /// <summary>Appends a typed code point; false when refused.</summary>
    public bool Type(int codePoint, Func<int, bool>? glyphFilter = null)
    {
        if (!Interactable || codePoint < 0x20 || codePoint == 0x7F || (codePoint >= 0x80 && codePoint < 0xA0) ||
            codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF))
        {
            return false;
        }

        if (glyphFilter is not null && !glyphFilter(codePoint))
        {
            Refused?.Invoke(codePoint, TextRefusal.NotInFont);
            return false;
        }

        if (CharacterLimit > 0 && LengthInCharacters >= CharacterLimit)
        {
            Refused?.Invoke(codePoint, TextRefusal.Full);
            return false;
        }

        Text = _text + char.ConvertFromUtf32(codePoint);
        return true;
    }

    /// <summary>Removes the last character (a whole text element, so a surrogate pair or accent goes at once).</summary>
    public void Backspace()
    {
        if (!Interactable || _text.Length == 0)
        {
            return;
        }

        var elements = StringInfo.ParseCombiningCharacters(_text);
        Text = _text[..elements[^1]];
    }

    /// <summary>Ends the edit: reports the text to the bound handlers and listeners.</summary>
    public void Submit()
    {
        UiBindings.Invoke(OnEndEdit, this, _text);
        EndEdit?.Invoke(_text);
    }

    internal override void Activate() => UiSystem.Of(Engine)?.Focus(this);

    internal override void OnFocusChanged(bool focused)
    {
        Refresh();
        if (!focused)
        {
            Submit();
        }
    }

    protected internal override void OnActivate() => Refresh();

    private string Limit(string value)
    {
        if (CharacterLimit <= 0)
        {
            return value;
        }

        var info = new StringInfo(value);
        return info.LengthInTextElements <= CharacterLimit ? value : info.SubstringByTextElements(0, CharacterLimit);
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.Text = _text;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }
}
