using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Reads the start-up's data files once on a worker thread while the window opens, and writes and reads back an
/// empty copy of each save record. JSON builds its readers and writers for a type the first time it meets it
/// (reflection, emitted accessors and their compiling: most of the code compiled before the first frame); done
/// here, the real reads on the main thread find them made. Nothing read here is kept, and a file that is missing or
/// does not read is left to the real read to report. The sprite manifest is not among them: it has a reader of its
/// own (SpriteManifest.Read), which needs no building.
/// </summary>
public static class DataWarmUp
{
    private static readonly (Type Type, string Path)[] sFiles =
    [
        (typeof(KnivesConfig), KnivesConfig.ResourcePath),
        (typeof(ThirdPartyConfig), "GameAssets/" + nameof(ThirdPartyConfig)),
        (typeof(StatTexts), StatTexts.ResourcePath),
        (typeof(TutorialConfig), TutorialConfig.ResourcePath),
        (typeof(LocalizationData), string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationManager.sLocalizationDataPath, "EN")),
        (typeof(LevelConfig), "LevelConfig/1"),
        (typeof(DailyRewardConfig), DailyRewardConfig.ResourcePath),
        (typeof(AchievementConfig), AchievementManager.sConfigPath),
        (typeof(DailyQuestConfig), DailyQuestManager.sConfig4Path),
        (typeof(CollectionConfig), CollectionConfig.ResourcePath),
    ];

    private static readonly Type[] sRecords =
    [
        typeof(GameManager.SaveGameData), typeof(BoosterManager.SaveData), typeof(GameSetting.SaveData),
        typeof(TutorialManager.TutorialSave), typeof(AdsManager2.AdsData), typeof(DailyRewardManager.DailyRewardSaveData),
        typeof(AchievementManager.AchievementSaveData), typeof(DailyQuestManager.DailyQuestSaveData),
        typeof(CollectionManager.CollectionSaveData), typeof(TimeBossManager.SaveGameData),
        typeof(CooldownBoosterManager.SaveData), typeof(OfflineGold.OfflineGoldSaveData),
        typeof(PromotionTrigger.PromotionTriggerSaveData),
    ];

    /// <summary>The data files read ahead, each with the type the game reads it as.</summary>
    internal static IReadOnlyList<(Type Type, string Path)> Files => sFiles;

    /// <summary>Starts the reads on a worker thread; <paramref name="resources"/> is only asked for file paths.</summary>
    public static Task Start(Resources resources) => Task.Run(() => Run(resources));

    private static void Run(Resources resources)
    {
        var options = Resources.JsonOptions;
        foreach (var (type, path) in sFiles)
        {
            try
            {
                if (resources.FullPath(path, ".json") is { } file && File.Exists(file))
                    JsonSerializer.Deserialize(File.ReadAllText(file), type, options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                // The real read reports it.
            }
        }
        foreach (var type in sRecords)
        {
            try
            {
                if (options.GetTypeInfo(type).CreateObject?.Invoke() is { } empty)
                    JsonSerializer.Deserialize(JsonSerializer.Serialize(empty, type, options), type, options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                // Only a warm-up.
            }
        }
    }
}
