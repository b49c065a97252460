using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A label bound to a text key, with optional format arguments; it rewrites its label whenever the key, the
/// arguments or the language change. Set <see cref="StringID"/> in the object template.
/// </summary>
public sealed class LocalizationText : Component
{
    public eLocalizationID StringID;

    private Label? mTextComponent;
    private readonly List<object?> mParamaters = new();
    private object?[] mArgs = Array.Empty<object?>();
    private bool mSubscribed;

    /// <summary>The label this component writes, found on the same object at creation.</summary>
    public Label? TextComponent => mTextComponent;

    protected override void Awake()
    {
        LocalizationManager.instance.EventOnLanguageChanged += UpdateContent;
        mSubscribed = true;
        mTextComponent = GetComponent<Label>();
        if (LocalizationManager.instance.IsInited) UpdateContent();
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

    /// <summary>Rewrites the label now (nothing happens before the manager is initialised).</summary>
    public void UpdateContent()
    {
        var manager = LocalizationManager.instance;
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
        LocalizationManager.instance.EventOnLanguageChanged -= UpdateContent;
        mSubscribed = false;
    }
}
