using System.Collections;
using System.Globalization;
using Vector3 = System.Numerics.Vector3;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Damage texts from their pool, the time strings and a call one frame later.</summary>
public partial class GameManager
{
    /// <summary>Damage-text template, set in the scene (the floating text effect).</summary>
    public TextFX? TextFXTemplate;

    /// <summary>Pool of damage texts, made at start.</summary>
    public ObjectPool? TextFXPool;

    private void CreateTextFXPool()
    {
        if (!TextFXTemplate.Alive())
        {
            Log.Warning("GameManager has no damage-text template; damage texts stay off.");
            return;
        }
        TextFXPool = ObjectPool.GetPool(TextFXTemplate);
        ObjectPool.CachePool(TextFXTemplate, 20);
    }

    /// <summary>Calls <paramref name="delayFunction"/> one frame from now.</summary>
    public void RunFunctionWithDelay(Action delayFunction) => StartCoroutine(CRRunFunctionWithDelay(delayFunction));

    private static IEnumerator CRRunFunctionWithDelay(Action delayFunction)
    {
        yield return null;
        delayFunction();
    }

    /// <summary>A floating text from the pool at a world position, drawn above the play field.</summary>
    public void GenerateTextFX(string content, Vector3 pos, Color color, int fontSize)
    {
        var fx = TextFXPool?.GetObject();
        if (fx is null) return;
        var renderer = fx.GetComponentInChildren<Renderer>(true);
        if (renderer is not null) renderer.SortingOrder = 50;
        if (fx is TextFX text) text.Init(content, pos, color, fontSize);
    }

    /// <summary>"mm:ss", minutes not capped at 59.</summary>
    public string ToTimeStr(int second) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", second / 60, second % 60);

    /// <summary>"hh:mm:ss".</summary>
    public string ToTimeStrFull(int second) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", second / 3600, second % 3600 / 60, second % 60);
}
