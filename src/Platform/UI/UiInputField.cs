namespace TiltRoom.Platform;

/// <summary>
/// A one-line text entry: focused by a click, takes digits and a minus sign (first place only),
/// backspace deletes, Enter ends the editing. The text is shown through <see cref="TextComponent"/>
/// (by default the first UiText on the field or its children).
/// </summary>
public sealed class UiInputField : Component
{
    private string _text = "";
    private UiText? _textComponent;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            SyncText();
        }
    }

    public UiText? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            SyncText();
        }
    }

    /// <summary>Focused fields take the typed text. Setting it focuses or unfocuses through the UI system.</summary>
    public bool IsFocused
    {
        get => Focused;
        set
        {
            var ui = SceneObject is null ? null : UiSystem.Of(Engine);
            if (ui is null)
            {
                Focused = value;
            }
            else if (value)
            {
                ui.Focus(this);
            }
            else if (ui.FocusedField == this)
            {
                ui.Focus(null);
            }
        }
    }

    /// <summary>Most characters the text takes; 0 or less for no limit.</summary>
    public int CharacterLimit { get; set; } = 11;

    public bool Interactable { get; set; } = true;

    internal bool Focused { get; set; }

    internal override void Attach()
    {
        _textComponent ??= SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        SyncText();
    }

    internal override void Detach()
    {
        var ui = Engine.GetModule<UiSystem>();
        if (ui?.FocusedField == this)
        {
            ui.Focus(null);
        }
    }

    /// <summary>Applies typed characters: digits, a leading minus, backspace; anything else is dropped.</summary>
    internal void Type(string typed)
    {
        var text = _text;
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                if (text.Length > 0)
                {
                    text = text[..^1];
                }
            }
            else if (c is '\n' or '\r')
            {
                Text = text;
                IsFocused = false;
                return;
            }
            else if (c is >= '0' and <= '9' || c == '-' && text.Length == 0)
            {
                if (CharacterLimit <= 0 || text.Length < CharacterLimit)
                {
                    text += c;
                }
            }
        }
        if (!ReferenceEquals(text, _text))
        {
            Text = text;
        }
    }

    private void SyncText()
    {
        if (_textComponent is not null)
        {
            _textComponent.Text = _text;
        }
    }
}
