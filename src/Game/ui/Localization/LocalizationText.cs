using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A label bound to a text key, with optional format arguments; it rewrites its label whenever the key, the
/// arguments or the language change. Set <see cref="StringID"/> in the object template.
/// </summary>
public sealed class LocalizationText : Component
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LocalizationManager? mTexts;
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);

    public eLocalizationID StringID;

    private Label? mTextComponent;
    private readonly List<object?> mParamaters = new();
    private object?[] mArgs = Array.Empty<object?>();
    private bool mSubscribed;
    private bool mLanguageMissed;

    /// <summary>The label this component writes, found on the same object at creation.</summary>
    public Label? TextComponent => mTextComponent;

    protected override void Awake()
    {
        Texts.EventOnLanguageChanged += OnLanguageChanged;
        mSubscribed = true;
        mTextComponent = GetComponent<Label>();
        if (Texts.IsInited) UpdateContent();
    }

    /// <summary>Sets the key, clears the arguments and refreshes.</summary>
    public void SetStringID(eLocalizationID id)
    {
        StringID = id;
        mParamaters.Clear();
        mArgs = Array.Empty<object?>();
        UpdateContent();
    }

    /// <summary>Sets the key, replaces the arguments and refreshes.</summary>
    public void SetStringID(eLocalizationID id, object?[]? paramaters)
    {
        StringID = id;
        mParamaters.Clear();
        if (paramaters is not null) mParamaters.AddRange(paramaters);
        mArgs = mParamaters.ToArray();
        UpdateContent();
    }

    // Switched off, the label shows what its owner writes (a booster's charges, a countdown): a new language
    // leaves it alone, and the text is written in the language of the day when the component is switched on again.
    private void OnLanguageChanged()
    {
        if (Enabled) UpdateContent();
        else mLanguageMissed = true;
    }

    protected override void OnEnable()
    {
        if (!mLanguageMissed) return;
        mLanguageMissed = false;
        UpdateContent();
    }

    /// <summary>Rewrites the label now (nothing happens before the manager is initialised).</summary>
    public void UpdateContent()
    {
        var manager = Texts;
        if (!manager.IsInited) return;
        // A template may add the label after this component: look again before giving up.
        mTextComponent ??= GetComponent<Label>();
        if (mTextComponent is null)
        {
            Log.Warning($"LocalizationText on '{Name}' has no label.");
            return;
        }
        mTextComponent.Text = mArgs.Length == 0 ? manager.GetString(StringID) ?? "" : manager.GetString(StringID, mArgs);
    }

    protected override void OnDestroy()
    {
        if (!mSubscribed) return;
        Texts.EventOnLanguageChanged -= OnLanguageChanged;
        mSubscribed = false;
    }
}
