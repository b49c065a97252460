using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>One picture of the collection: a food (from "Config/CollectionConfig") or a knife (built from the roster).</summary>
[Serializable]
public sealed class CollectionConfigData
{
    /// <summary>The picture's sprite path, as stored in the asset.</summary>
    public string _IconSprite = "";

    [System.Text.Json.Serialization.JsonIgnore]
    private Sprite? mSprite;

    public CollectionConfigData()
    {
    }

    /// <summary>A record made in code from a sprite (the knife page).</summary>
    public CollectionConfigData(Sprite? sprite, string path = "")
    {
        mSprite = sprite;
        _IconSprite = path;
    }

    /// <summary>The picture: the same object the enemy templates and the roster show.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Sprite? IconSprite => mSprite;

    internal void Resolve(Resources resources) => mSprite ??= SpriteManifest.Load(resources).LoadSprite(resources, _IconSprite);
}

[Serializable]
public sealed class CollectionConfig
{
    public const string ResourcePath = "Config/CollectionConfig";

    public CollectionConfigData[] Food_Collection = [];
}

/// <summary>
/// Which foods the player has destroyed at least once. A destroyed enemy's picture is looked up among the foods
/// by identity: every locked food that shows that very picture is unlocked, and a first find is announced.
/// </summary>
public class CollectionManager : Singleton<CollectionManager>, ISaveRecord<CollectionManager.CollectionSaveData>
{
    public const string SAVE_KEY = "collection";
    public const string POPUP_COLLECT = "PopupCollectFood";

    public class CollectionSaveData
    {
        public int SAVE_VERSION = 1;
        public bool[]? Food1Unlocked;
        /// <summary>Kept in the record; knives are read from the roster.</summary>
        public bool[]? Knife1Unlocked;
    }

    private CollectionSaveData mData = new();
    private CollectionConfig _Config = new();

    public CollectionConfigData[] Food1ConfigData => _Config.Food_Collection;

    string ISaveRecord<CollectionSaveData>.SaveKey => SAVE_KEY;

    CollectionSaveData ISaveRecord<CollectionSaveData>.Record { get => mData; set => mData = value; }

    public void Init() => Init(OwnScene.Services.Resources.Load<CollectionConfig>(CollectionConfig.ResourcePath));

    /// <summary>Takes <paramref name="config"/> as the food list (an empty one when null).</summary>
    internal void Init(CollectionConfig? config)
    {
        var res = OwnScene.Services.Resources;
        _Config = config ?? new CollectionConfig();
        foreach (var food in _Config.Food_Collection) food.Resolve(res);
        int n = _Config.Food_Collection.Length;
        if (mData.Food1Unlocked is null) mData.Food1Unlocked = new bool[n];
        else if (mData.Food1Unlocked.Length != n)
        {
            // A food list that changed keeps the flags it can and adds locked entries.
            var resized = new bool[n];
            Array.Copy(mData.Food1Unlocked, resized, Math.Min(n, mData.Food1Unlocked.Length));
            mData.Food1Unlocked = resized;
        }
    }

    public bool IsFoodUnlocked(int index) =>
        mData.Food1Unlocked is { } u && index >= 0 && index < u.Length && u[index];

    public bool[] GetFood1UnlockData() => mData.Food1Unlocked ?? [];

    /// <summary>Foods collected so far.</summary>
    public int CollectedCount()
    {
        int c = 0;
        foreach (bool b in GetFood1UnlockData()) if (b) c++;
        return c;
    }

    /// <summary>The current enemy was destroyed: unlocks every food with its picture and announces a first find.</summary>
    public void CheckNewFoodCollection(Sprite? newSprite)
    {
        var unlocked = mData.Food1Unlocked;
        if (newSprite is null || unlocked is null) return;
        var foods = _Config.Food_Collection;
        int collected = 0;
        bool found = false;
        for (int i = 0; i < foods.Length && i < unlocked.Length; i++)
        {
            if (unlocked[i])
            {
                collected++;
                continue;
            }
            if (!ReferenceEquals(foods[i].IconSprite, newSprite)) continue;
            unlocked[i] = true;
            found = true;
            collected++;
        }
        if (found) GameHooks.Current.PopupOpener.DelayPush(0.6f, POPUP_COLLECT, [newSprite, collected, foods.Length], true);
    }
}

/// <summary>The food collection as the level manager reports a beaten enemy to it, through the scene's hooks.</summary>
public sealed class FoodCollectionHook : IFoodCollection
{
    private readonly Scene mScene;

    public FoodCollectionHook(Scene scene) => mScene = scene;

    public void CheckNewFoodCollection(Sprite? newSprite) => CollectionManager.Of(mScene).CheckNewFoodCollection(newSprite);
}
