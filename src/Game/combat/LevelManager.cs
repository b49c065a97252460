using System.Collections;
using Quenmarrow.Engine;

#pragma warning disable CS0169, CS0649, CS0414 // filled in as the pieces land

namespace Quenmarrow;

/// <summary>
/// One level is one enemy: picks the level's configuration, creates the enemy, keeps what knives and boosters
/// need (the enemy, its shields, its turret, the ready flag), notices the win and runs the sequence between levels.
/// </summary>
public partial class LevelManager : SingletonMono<LevelManager>
{
    public static readonly string[] sEnemyTemplatePath =
    [
        "Enemy/Apple", "Enemy/Coconut", "Enemy/Durian", "Enemy/Kiwi", "Enemy/Orange", "Enemy/PineApple", "Enemy/Watermelon",
        "Enemy/Mushroom", "Enemy/ENEMIES_01", "Enemy/ENEMIES_02", "Enemy/ENEMIES_03", "Enemy/ENEMIES_04", "Enemy/ENEMIES_06",
        "Enemy/ENEMIES_08", "Enemy/ENEMIES_09", "Enemy/ENEMIES_10", "Enemy/ENEMIES_11", "Enemy/ENEMIES_12", "Enemy/ENEMIES_13",
        "Enemy/ENEMIES_14", "Enemy/ENEMIES_23",
    ];

    public static readonly string[] sBossTemplatePath =
    [
        "Enemy/Hamburger", "Enemy/Beef", "Enemy/Egg", "Enemy/Pizza", "Enemy/Donut", "Enemy/ENEMIES_05", "Enemy/ENEMIES_07",
        "Enemy/ENEMIES_15", "Enemy/ENEMIES_16", "Enemy/ENEMIES_17", "Enemy/ENEMIES_18", "Enemy/ENEMIES_19", "Enemy/ENEMIES_20",
        "Enemy/ENEMIES_21", "Enemy/ENEMIES_22", "Enemy/ENEMIES_24", "Enemy/ENEMIES_25", "Enemy/ENEMIES_26", "Enemy/ENEMIES_27",
        "Enemy/ENEMIES_28",
    ];

    public const int sNumNormalLvConfig = 40;
    public const int sNumBossLvConfig = 19;
    public const int sNumHardBossLvConfig = 1;
    public const int sNumSuperBossLvConfig = 1;

    /// <summary>Full-screen dark overlay faded in on an enemy's death.</summary>
    public SpriteRenderer? FadeFX;
    public Prefab? FightBossFX;
    public Prefab? RewardTemplate;
    public Prefab? RewardBoosterTemplate;
    public Prefab? BubbleFX;
    public Prefab? RewardFX;
    public Prefab? WoodShiedFX;
    public Prefab? ShurikenFX;

    private EnemyController? mCurrentEnemy;
    private Sprite? mEnemySprite;
    public readonly List<WoodShied> mShieds = new();
    private LevelConfig? mCurrentConfig;
    private CounterAttack? mCounterAttack;
    private GameObject? mReward;

    /// <summary>The current enemy is gone (destroyed, or removed by a mode switch).</summary>
    public event Action? EventEnemyDestroyed;

    public EnemyController? CurrentEnemy => mCurrentEnemy;
    public bool IsReady { get; set; }
    public LevelConfig? CurrentLevelConfig => mCurrentConfig;
    public CounterAttack? CurrentCounterAttack { get => mCounterAttack; set => mCounterAttack = value; }
    public Sprite? CurrentEnemySprite => mEnemySprite;
    public GameObject? CurrentReward => mReward;

    public void Init()
    {
        IsReady = false;
        LoadLevelConfig();
        GenerateNewEnemy();
    }

    /// <summary>A current enemy exists and may be hit.</summary>
    public bool CheckReadyEnemy() => mCurrentEnemy.Alive() && IsReady;

    public void LoadLevelConfig() { }

    public void LoadTimeBossLevelConfig() { }

    public void GenerateNewEnemy() { }

    public void LevelUp() { }

    public IEnumerator CRGenerateNewEnemy() { yield break; }

    public void OnEnteredTimeBoss() { }

    public void OnLeavedTimeBoss() { }

    public void AddShied(WoodShied shied) => mShieds.Add(shied);

    public BigInteger GetCurrentShiedHP()
    {
        BigInteger sum = default;
        for (int i = 0; i < mShieds.Count; i++) sum += mShieds[i].CurrentHP;
        return sum;
    }

    public BigInteger GetMaxShiedHP()
    {
        BigInteger sum = default;
        for (int i = 0; i < mShieds.Count; i++) sum += mShieds[i].MaxHP;
        return sum;
    }

    public void TurnOnFade() { }

    public void TurnOffFade() { }

    internal void RaiseEnemyDestroyed() => EventEnemyDestroyed?.Invoke();
}
