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

    private static readonly string[] sTextExtensions = [".json", ".txt", ""];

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
    public string? LoadText(string resourcePath) => FindText(resourcePath) is { } file ? File.ReadAllText(file) : null;

    /// <summary>The file of a text or data asset: data/{path}.json, .txt or without an extension, the first there.</summary>
    private string? FindText(string resourcePath)
    {
        foreach (var ext in sTextExtensions)
        {
            var p = FullPath(resourcePath, ext);
            if (p is not null && File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>A data asset decoded from JSON (cached per path), or null when missing or malformed.</summary>
    public T? Load<T>(string resourcePath) where T : class =>
        LoadAsset(resourcePath, static file => JsonSerializer.Deserialize<T>(File.ReadAllText(file), JsonOptions));

    /// <summary>
    /// A data asset decoded by <paramref name="read"/> from its file's bytes (a reader of its own, for a file read
    /// before the first frame), cached per path like <see cref="Load{T}(string)"/>; null when missing or when
    /// <paramref name="read"/> throws a <see cref="JsonException"/>.
    /// </summary>
    public T? Load<T>(string resourcePath, Func<byte[], T?> read) where T : class =>
        LoadAsset(resourcePath, file => read(File.ReadAllBytes(file)));

    private T? LoadAsset<T>(string resourcePath, Func<string, T?> decode) where T : class
    {
        string key = typeof(T).FullName + "|" + resourcePath;
        if (mAssets.TryGetValue(key, out var cached)) return cached as T;
        T? value = null;
        var file = FindText(resourcePath);
        if (file is null) Log.Warning($"Resource '{resourcePath}' not found.");
        else
        {
            try
            {
                value = decode(file);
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
