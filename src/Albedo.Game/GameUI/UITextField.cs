using Albedo.Engine.Core;
using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

namespace GameUI;

/// <summary>
/// A one-line text box: a press gives it the keyboard, typing adds to it, Backspace takes the last character
/// off, Ctrl+V pastes the clipboard's first line, Tab goes on to the next box and Enter asks its owner to go
/// ahead. A password box shows dots only.
/// </summary>
public sealed class UITextField : Component
{
    public const int MAX_LENGTH = 256;
    /// <summary>The most characters the box shows at first (with the "…" that stands for the rest); fewer when they do not fit.</summary>
    public const int SHOWN_LENGTH = 44;
    private const int MIN_SHOWN_LENGTH = 8;

    public Label _label = null!;
    public Image _background = null!;
    public Button _button = null!;
    public bool _masked;
    public Color _focusedColor = new(1f, 1f, 1f);
    public Color _idleColor = new(0.93f, 0.93f, 0.95f);

    /// <summary>Called with the box when it takes the keyboard, when Tab is pressed and when Enter is pressed.</summary>
    public Action<UITextField>? OnFocused;
    public Action<UITextField>? OnTab;
    public Action<UITextField>? OnSubmit;

    private string _text = "";
    private bool _focused;
    private bool _connected;
    private int _focusFrame = -1;
    private int _shownLength = SHOWN_LENGTH;

    public string Text
    {
        get => _text;
        set
        {
            _text = value.Length > MAX_LENGTH ? value[..MAX_LENGTH] : value;
            Refresh();
        }
    }

    public bool Focused => _focused;

    protected override void Awake() => Connect();

    protected override void Start() => Connect();

    private void Connect()
    {
        if (_connected || _button is null)
            return;
        _connected = true;
        _button.OnClick.AddListener(() => Focus(true));
    }

    public void Focus(bool focused)
    {
        if (_focused == focused)
            return;
        _focused = focused;
        if (GameScenes.GameSession.Current is { } session)
        {
            if (focused)
                session.KeyboardTextField = this;
            else if (session.KeyboardTextField == this)
                session.KeyboardTextField = null;
        }
        if (focused)
        {
            // The keys of the frame that gave the focus (a Tab, a press) belong to the box that had it.
            _focusFrame = Albedo.Engine.Timing.Time.FrameCount;
            OnFocused?.Invoke(this);
        }
        Refresh();
    }

    protected override void Update()
    {
        FitShown();
        if (!_focused || _focusFrame == Albedo.Engine.Timing.Time.FrameCount)
            return;
        var typed = Input.TypedText;
        bool changed = false;
        if (typed.Length > 0)
        {
            foreach (char c in typed)
            {
                if (!char.IsControl(c) && _text.Length < MAX_LENGTH)
                {
                    _text += c;
                    changed = true;
                }
            }
        }
        if (PastePressed())
            changed |= Paste(GameResources.ServicesManager.AppServices?.Clipboard.GetText() ?? "");
        if (Input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0)
        {
            // A character outside the basic plane is two code units: both go.
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            _text = _text[..^cut];
            changed = true;
        }
        if (changed)
            Refresh();
        if (Input.GetKeyDown(KeyCode.Tab))
            OnTab?.Invoke(this);
        else if (Input.GetKeyDown(KeyCode.Enter))
            OnSubmit?.Invoke(this);
    }

    private static bool PastePressed()
    {
        bool control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        return control && Input.GetKeyDown(KeyCode.V);
    }

    /// <summary>
    /// Adds <paramref name="pasted"/> up to its first line break (a password manager's copy often ends with one),
    /// without the other control characters and within the box's room; a character outside the basic plane is
    /// never split. Whether anything was added.
    /// </summary>
    public bool Paste(string pasted)
    {
        int end = pasted.AsSpan().IndexOfAny('\r', '\n');
        if (end >= 0)
            pasted = pasted[..end];
        var added = new System.Text.StringBuilder(Math.Min(pasted.Length, MAX_LENGTH));
        int room = MAX_LENGTH - _text.Length;
        for (int i = 0; i < pasted.Length; i++)
        {
            char c = pasted[i];
            if (char.IsHighSurrogate(c) && i + 1 < pasted.Length && char.IsLowSurrogate(pasted[i + 1]))
            {
                if (added.Length + 2 > room)
                    break;
                added.Append(c).Append(pasted[++i]);
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c))
            {
                if (added.Length + 1 > room)
                    break;
                added.Append(c);
            }
        }
        if (added.Length == 0)
            return false;
        _text += added.ToString();
        Refresh();
        return true;
    }

    // Wide characters can run out of the box even within the shown length: the box then shows fewer, from the
    // next frame on (the layout of this one tells).
    private void FitShown()
    {
        if (_label.Layout is null || _shownLength <= MIN_SHOWN_LENGTH || _label.Text.Length <= MIN_SHOWN_LENGTH)
            return;
        if (_label.PreferredSize.X <= _label.RectTransform.Rect.Width + 1f)
            return;
        _shownLength = Math.Max(MIN_SHOWN_LENGTH, Math.Min(_shownLength, _label.Text.Length) - 3);
        Refresh();
    }

    private void Refresh()
    {
        string shown = _masked ? new string('•', _text.Length) : _text;
        // A long text (a pasted address) would run out of the box: while typing the end by the caret is shown,
        // otherwise the start.
        if (shown.Length > _shownLength)
        {
            if (_focused)
            {
                int from = shown.Length - (_shownLength - 1);
                if (char.IsLowSurrogate(shown[from]))
                    from++;
                shown = "…" + shown[from..];
            }
            else
            {
                int to = _shownLength - 1;
                if (char.IsLowSurrogate(shown[to]))
                    to--;
                shown = shown[..to] + "…";
            }
        }
        _label.Text = _focused ? shown + "|" : shown;
        _background.Color = _focused ? _focusedColor : _idleColor;
    }
}
