using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quenmarrow;

/// <summary>
/// PERF: readers for the data files the game reads before its first frame, made when the game is compiled. JSON's
/// reflection-based reader builds itself for each type at first use (reflection, emitted accessors and their
/// compiling, tens of milliseconds a type on the main thread); these need none of it. The options are those of
/// <see cref="Engine.Resources.JsonOptions"/>, so a file reads the same either way.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(KnivesConfig))]
[JsonSerializable(typeof(ThirdPartyConfig))]
[JsonSerializable(typeof(StatTexts))]
[JsonSerializable(typeof(TutorialConfig))]
[JsonSerializable(typeof(LocalizationData))]
[JsonSerializable(typeof(LevelConfig))]
[JsonSerializable(typeof(DailyRewardConfig))]
[JsonSerializable(typeof(AchievementConfig))]
[JsonSerializable(typeof(DailyQuestConfig))]
[JsonSerializable(typeof(CollectionConfig))]
[JsonSerializable(typeof(LanguageNames))]
[JsonSerializable(typeof(AdTexts))]
public sealed partial class GameDataJson : JsonSerializerContext;
