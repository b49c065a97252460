using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quenmarrow.Engine;

/// <summary>
/// Assets by resource path under the data root: JSON data assets ("Config/KnivesConfig" reads
/// data/Config/KnivesConfig.json), text, sprites (PNG), sounds (WAV) and registered templates.
/// </summary>
public sealed class Resources
{
    /// <summary>JSON options for data assets and save records: public fields, as the records declare them.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Prefab> mPrefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> mSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> mClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> mAssets = new(StringComparer.Ordinal);

    public Resources(string dataRoot)
    {
        DataRoot = dataRoot;
    }

    public string DataRoot { get; }

    public static string DefaultDataRoot() => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Full path of a resource file, or null when the path leaves the data root.</summary>
    public string? FullPath(string resourcePath, string extension)
    {
        if (string.IsNullOrEmpty(resourcePath) || resourcePath.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(resourcePath)) return null;
        return Path.Combine(DataRoot, resourcePath.Replace('\\', '/') + extension);
    }

    public bool Exists(string resourcePath, string extension = ".json")
    {
        var p = FullPath(resourcePath, extension);
        return p is not null && File.Exists(p);
    }

    /// <summary>The text of a data asset, or null when it does not exist.</summary>
    public string? LoadText(string resourcePath)
    {
        foreach (var ext in new[] { ".json", ".txt", "" })
        {
            var p = FullPath(resourcePath, ext);
            if (p is not null && File.Exists(p)) return File.ReadAllText(p);
        }
        return null;
    }

    /// <summary>A data asset decoded from JSON (cached per path), or null when missing or malformed.</summary>
    public T? Load<T>(string resourcePath) where T : class
    {
        string key = typeof(T).FullName + "|" + resourcePath;
        if (mAssets.TryGetValue(key, out var cached)) return cached as T;
        T? value = null;
        var text = LoadText(resourcePath);
        if (text is null) Log.Warning($"Resource '{resourcePath}' not found.");
        else
        {
            try
            {
                value = JsonSerializer.Deserialize<T>(text, JsonOptions);
            }
            catch (JsonException e)
            {
                Log.Error($"Resource '{resourcePath}' is not a valid {typeof(T).Name}: {e.Message}");
            }
        }
        mAssets[key] = value;
        return value;
    }

    /// <summary>Forgets cached data assets so the next load reads the file again.</summary>
    public void Unload(string resourcePath)
    {
        var keys = new List<string>();
        foreach (var k in mAssets.Keys) if (k.EndsWith("|" + resourcePath, StringComparison.Ordinal)) keys.Add(k);
        foreach (var k in keys) mAssets.Remove(k);
    }

    public void RegisterPrefab(string resourcePath, Func<Transform?, GameObject> build)
    {
        int slash = resourcePath.LastIndexOf('/');
        mPrefabs[resourcePath] = new Prefab(slash >= 0 ? resourcePath[(slash + 1)..] : resourcePath, build);
    }

    public Prefab? LoadPrefab(string resourcePath) => mPrefabs.TryGetValue(resourcePath, out var p) ? p : null;

    public GameObject? Instantiate(string resourcePath, Transform? parent = null)
    {
        var p = LoadPrefab(resourcePath);
        if (p is null)
        {
            Log.Warning($"Template '{resourcePath}' not found.");
            return null;
        }
        return p.Instantiate(parent);
    }

    /// <summary>A sprite from data/{path}.png (whole picture, pivot at the centre), cached; null when missing.</summary>
    public Sprite? LoadSprite(string resourcePath, float pixelsPerUnit = 100f)
    {
        if (mSprites.TryGetValue(resourcePath, out var s)) return s;
        Sprite? sprite = null;
        var p = FullPath(resourcePath, ".png");
        if (p is not null && File.Exists(p))
        {
            var tex = Texture.FromFile(p);
            if (tex is not null) sprite = new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit, resourcePath);
        }
        if (sprite is null) Log.Warning($"Sprite '{resourcePath}' not found.");
        mSprites[resourcePath] = sprite;
        return sprite;
    }

    /// <summary>A sound from data/{path}.wav, cached; null when missing.</summary>
    public AudioClip? LoadClip(string resourcePath)
    {
        if (mClips.TryGetValue(resourcePath, out var c)) return c;
        AudioClip? clip = null;
        var p = FullPath(resourcePath, ".wav");
        if (p is not null && File.Exists(p)) clip = new AudioClip(resourcePath, p);
        else Log.Warning($"Sound '{resourcePath}' not found.");
        mClips[resourcePath] = clip;
        return clip;
    }
}
