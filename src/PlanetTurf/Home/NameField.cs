using System.Text;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Home;

/// <summary>
/// A one-line text field: a click focuses it, typed and pasted characters go in at the caret up to the
/// character limit, Left/Right move the caret, Backspace deletes, Enter or a click elsewhere ends the edit,
/// Escape cancels it.
/// </summary>
public sealed class NameField : Component
{
    private readonly StringBuilder _edit = new();
    private string _text = "";
    private int _caret;
    private bool _editing;
    private bool _endedThisStep;

    /// <summary>The label that shows the text (and the caret while editing).</summary>
    public UiLabel? label;

    /// <summary>The panel that takes the focusing click.</summary>
    public UiButton? button;

    public int CharacterLimit { get; set; } = 12;

    public string Text => _editing ? _edit.ToString() : _text;

    public bool Editing => _editing;

    /// <summary>True in the step an edit ended, so keys of that step are not taken twice.</summary>
    public bool EndedThisStep => _endedThisStep;

    /// <summary>The edit was confirmed (Enter or a click elsewhere); the handler reads <see cref="Text"/> and may reset it.</summary>
    public event Action? EndEdit;

    /// <summary>Editing started or stopped.</summary>
    public event Action<bool>? EditingChanged;

    public void SetTextWithoutNotify(string text)
    {
        _text = text;
        if (_editing)
        {
            _edit.Clear().Append(text);
            _caret = Math.Min(_caret, _edit.Length);
        }

        Refresh();
    }

    public void Focus()
    {
        if (_editing)
        {
            return;
        }

        _editing = true;
        World.Input.TextEntryActive = true;
        _edit.Clear().Append(_text);
        _caret = _edit.Length;
        EditingChanged?.Invoke(true);
        Refresh();
    }

    /// <summary>Ends the edit: a confirmed text is reported, a cancelled one goes back to the text before.</summary>
    public void Blur(bool confirm)
    {
        if (!_editing)
        {
            return;
        }

        _editing = false;
        World.Input.TextEntryActive = false;
        _endedThisStep = true;
        if (confirm)
        {
            _text = _edit.ToString();
        }

        EditingChanged?.Invoke(false);
        if (confirm)
        {
            EndEdit?.Invoke();
        }

        Refresh();
    }

    /// <summary>Inserts text at the caret as typing would: control characters dropped, cut at the limit, a surrogate pair never split.</summary>
    public void Type(IReadOnlyList<char> chars)
    {
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < chars.Count && char.IsLowSurrogate(chars[i + 1]);
            var width = pair ? 2 : 1;
            if (char.IsControl(c) || (char.IsSurrogate(c) && !pair) || _edit.Length + width > CharacterLimit)
            {
                i += width - 1;
                continue;
            }

            _edit.Insert(_caret, pair ? string.Concat(c, chars[i + 1]) : c.ToString());
            _caret += width;
            i += width - 1;
        }

        Refresh();
    }

    // the caret steps over a surrogate pair as one character
    private int StepBack() => _caret > 1 && char.IsSurrogatePair(_edit[_caret - 2], _edit[_caret - 1]) ? 2 : 1;

    protected override void Awake()
    {
        if (button is not null)
        {
            button.Clicked += Focus;
        }
    }

    protected override void OnDestroy()
    {
        if (button is not null)
        {
            button.Clicked -= Focus;
        }

        // a scene change in mid-edit must not leave the letter shortcuts off
        if (_editing)
        {
            World.Input.TextEntryActive = false;
        }
    }

    protected override void Update()
    {
        _endedThisStep = false;
        if (!_editing)
        {
            return;
        }

        var input = World.Input;
        if (input.Typed.Count > 0)
        {
            Type(input.Typed);
        }

        if (input.WasPressed(Key.Backspace) && _caret > 0)
        {
            var width = StepBack();
            _edit.Remove(_caret - width, width);
            _caret -= width;
        }

        if (input.WasPressed(Key.Left) && _caret > 0)
        {
            _caret -= StepBack();
        }

        if (input.WasPressed(Key.Right) && _caret < _edit.Length)
        {
            _caret += _caret + 1 < _edit.Length && char.IsSurrogatePair(_edit[_caret], _edit[_caret + 1]) ? 2 : 1;
        }

        if (input.WasPressed(Key.Enter))
        {
            Blur(true);
            return;
        }

        if (input.WasPressed(Key.Escape))
        {
            Blur(false);
            return;
        }

        if (input.PointerPressed && button is not null && World.TryGetService<UiEventSystem>(out var ui) && ui.HitTest(World, input.PointerPressPosition) != button)
        {
            Blur(true);
            return;
        }

        Refresh();
    }

    private void Refresh()
    {
        if (label is null)
        {
            return;
        }

        if (!_editing)
        {
            label.Text = _text;
            return;
        }

        // the caret blinks in real time, so it shows while game time is frozen too
        var on = ((int)(Time.UnscaledTimeSinceStart * 2f) & 1) == 0;
        label.Text = _edit.ToString(0, _caret) + (on ? "|" : " ") + _edit.ToString(_caret, _edit.Length - _caret);
    }

    /// <summary>The colour the label draws in (the skin's main colour).</summary>
    public Color TextColor
    {
        get => label?.Color ?? Color.White;
        set
        {
            if (label is not null)
            {
                label.Color = value;
            }
        }
    }
}
