using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The tutorials by id ("Config/TutorialConfig"): entry k describes tutorial k; entry 0 is a placeholder.</summary>
[Serializable]
public sealed class TutorialConfig
{
    public const string ResourcePath = "Config/TutorialConfig";

    public List<TutorialInfo> ConfigInfos = new();

    /// <summary>The tutorial with id <paramref name="id"/>; null (logged) for an id beyond the list.</summary>
    public TutorialInfo? GetConfig(int id)
    {
        if (id >= 0 && id < ConfigInfos.Count) return ConfigInfos[id];
        Log.Error("No tutorial " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " in " + ResourcePath);
        return null;
    }
}

[Serializable]
public sealed class TutorialInfo
{
    public int id;
    public List<TutorialSubStep> steps = new();
    /// <summary>Game time scale while it runs; negative leaves it as it is.</summary>
    public float time_scale = -1f;
    /// <summary>Real seconds before it starts.</summary>
    public float delay;
    /// <summary>Hide the popups while it runs.</summary>
    public bool disable_popup = true;
    /// <summary>Start without waiting for open popups to close.</summary>
    public bool stay_popup;
}

[Serializable]
public sealed class TutorialSubStep
{
    /// <summary>Highlighted area (x0, y0, x1, y1) in viewport units, used when no button is named.</summary>
    public float[]? area;
    public string button = "";
    public string button2 = "";
    public string mask = "";
    public int click_type;
    /// <summary>Game seconds before the step becomes active.</summary>
    public float delay;
    /// <summary>Game seconds after the step is satisfied.</summary>
    public float delay_after;
    /// <summary>The text key of the speech bubble; empty hides it.</summary>
    public string text = "";
    /// <summary>Real seconds the step waits at most; 0 or less for no limit.</summary>
    public float duration = 30f;
    public bool continue_on_overtime;
    /// <summary>Viewport position of the speech bubble.</summary>
    public float[] fairy_pos = [0.5f, 0.7f];
    public bool flip_hand_animation;
    public bool show_fade_bg = true;
    public bool show_hand = true;
    public bool skip_button = true;
    public List<string> on_done_commands = new();
    public int needed_tap = 1;
}

/// <summary>Marks an object as a target that tutorial steps name by the object's name.</summary>
public sealed class TutorialButton : Component
{
}
