using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A one-line text box: while it has the focus it takes the keys typed this frame (backspace deletes, enter
/// submits), shows a blinking caret, and keeps at most <see cref="MaxLength"/> characters. A click on it gives it
/// the focus. Empty, it shows <see cref="Placeholder"/> in a paler colour.
/// </summary>
public sealed class TextField : Component
{
    public Label? TextLabel;
    public int MaxLength = 24;
    public string Placeholder = "";
    public Color TextColor = PopupStyle.sInkColor;
    public Color PlaceholderColor = new(160, 130, 100);
    public bool Focused = true;

    /// <summary>Enter was pressed.</summary>
    public event Action? OnSubmit;

    private string mText = "";
    private float mBlink;
    private string? mShownText;
    private bool mShownCaret;

    public string Text
    {
        get => mText;
        set
        {
            mText = Clip(value ?? "");
            mShownText = null;
            Refresh();
        }
    }

    protected override void Awake()
    {
        GetComponent<Button>()?.OnClick.AddListener(() => Focused = true);
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        mBlink += Scene.Time.UnscaledDeltaTime;
        string typed = Scene.Input.TypedText;
        if (Focused && typed.Length > 0)
        {
            foreach (char c in typed)
            {
                if (c == '\b')
                {
                    if (mText.Length > 0)
                    {
                        int cut = mText.Length >= 2 && char.IsLowSurrogate(mText[^1]) ? 2 : 1;
                        mText = mText[..^cut];
                    }
                }
                else if (c == '\n') OnSubmit?.Invoke();
                else if (!char.IsControl(c)) mText = Clip(mText + c);
            }
            mBlink = 0f;
        }
        Refresh();
    }

    private string Clip(string s)
    {
        var info = new System.Globalization.StringInfo(s);
        return info.LengthInTextElements <= MaxLength ? s : info.SubstringByTextElements(0, MaxLength);
    }

    private void Refresh()
    {
        if (TextLabel is null) return;
        bool caret = Focused && (int)(mBlink * 2f) % 2 == 0;
        // The label changes only when the text or the caret does.
        if (ReferenceEquals(mShownText, mText) && mShownCaret == caret) return;
        mShownText = mText;
        mShownCaret = caret;
        if (mText.Length == 0)
        {
            TextLabel.Text = caret ? "|" : Placeholder;
            TextLabel.Color = caret ? TextColor : PlaceholderColor;
            return;
        }
        TextLabel.Text = caret ? mText + "|" : mText + " ";
        TextLabel.Color = TextColor;
    }
}
