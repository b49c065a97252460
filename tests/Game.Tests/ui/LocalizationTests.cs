/*
 * Tests text lookup, language choice and the string tables themselves. The manager tests first
 * make an unbuilt GameWorld, which supplies the device culture, data root and log, then create
 * their own LocalizationManager and call Init before reading texts. StringTableTests loads the
 * shipped tables without the manager and checks them against eLocalizationID. Both rest on one
 * rule: a key's number is the index of its text in a table's Data list, so a new key needs an
 * entry at the same place in each table.
 */
using System.Text.RegularExpressions;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>String tables made by a test.</summary>
internal static class LocalizationFixture
{
    /// <summary>A data root holding one string table "Localization/LocalizationData_{code}" with these texts.</summary>
    public static string Root(string code, params string[] texts)
    {
        // The order of the texts matters: the first belongs to key 0, the second to key 1, and
        // keys beyond the last text have none.
        string root = GameWorld.NewDirectory();
        Directory.CreateDirectory(Path.Combine(root, "Localization"));
        var json = System.Text.Json.JsonSerializer.Serialize(new LocalizationData { Data = new List<string?>(texts) }, Resources.JsonOptions);
        File.WriteAllText(Path.Combine(root, "Localization", "LocalizationData_" + code + ".json"), json);
        return root;
    }
}

public sealed class LocalizationManagerTests
{
    /// <summary>
    /// The region is mostly ignored, so pt-PT gets the Brazilian table. For Chinese the script
    /// outranks the region: zh-Hans-HK is simplified although HK alone gives zh_HK. A bare zh tells
    /// neither script nor region and falls back to English.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "pt_BR")]
    [InlineData("pt-PT", "pt_BR")]
    [InlineData("fr-FR", "FR")]
    [InlineData("fr-CA", "FR")]
    [InlineData("de-AT", "DE")]
    [InlineData("es-MX", "ES")]
    [InlineData("ru-RU", "RU")]
    [InlineData("ja-JP", "JA")]
    [InlineData("ko-KR", "KR")]
    [InlineData("zh-Hans", "zh_CN")]
    [InlineData("zh-CN", "zh_CN")]
    [InlineData("zh-SG", "zh_CN")]
    [InlineData("zh-Hans-HK", "zh_CN")]
    [InlineData("zh-Hant", "zh_HK")]
    [InlineData("zh-TW", "zh_HK")]
    [InlineData("zh-HK", "zh_HK")]
    [InlineData("zh-MO", "zh_HK")]
    [InlineData("zh", "EN")]
    [InlineData("en-GB", "EN")]
    [InlineData("it-IT", "EN")]
    [InlineData("nl-NL", "EN")]
    [InlineData("ar-SA", "EN")]
    public void First_start_takes_the_language_of_the_device(string culture, string expected)
    {
        using var world = new GameWorld(culture: culture, seed: 1, build: false);
        var manager = new LocalizationManager();
        // An empty code stands for no stored choice, which leaves the decision to the device
        // culture.
        manager.Init("");

        Assert.True(manager.IsInited);
        Assert.Equal(expected, manager.CurrentLanguage);
        // A language the game has no texts in is named in the log with the English shown instead.
        bool fellBack = expected == "EN" && !culture.StartsWith("en", StringComparison.Ordinal);
        // Comparing with fellBack checks both directions: it-IT must be logged, and en-GB must not
        // be, since English is what that device asked for.
        Assert.Equal(fellBack, world.Logged(LogLevel.Info, $"The system language {culture} has no texts in the game: English is shown."));
        Assert.True(manager.HasData);
        Assert.False(string.IsNullOrEmpty(manager.GetString(eLocalizationID.SHOP)));
    }

    [Fact]
    public void A_stored_language_overrides_the_device_language()
    {
        // The device language and the stored one differ, so the result shows which of them won.
        using var world = new GameWorld(culture: "ru-RU", seed: 1, build: false);
        var manager = new LocalizationManager();
        manager.Init("JA");

        Assert.Equal("JA", manager.CurrentLanguage);
        Assert.Equal("ショップ", manager.GetString(eLocalizationID.SHOP));
    }

    [Fact]
    public void Every_change_raises_one_event_and_the_current_language_raises_none()
    {
        using var world = new GameWorld(culture: "en-US", seed: 1, build: false);
        var manager = new LocalizationManager();
        int raised = 0;
        // Subscribed before Init, because Init raises the event too: the count goes to 1 there,
        // stays at 1 for EN again and reaches 2 with DE.
        manager.EventOnLanguageChanged += () => raised++;

        manager.Init(null);
        Assert.Equal(1, raised);
        manager.ChangeLanguage("EN");
        Assert.Equal(1, raised);
        manager.ChangeLanguage("DE");
        Assert.Equal(2, raised);
        Assert.Equal("Laden", manager.GetString(eLocalizationID.SHOP));
    }

    /// <summary>
    /// Each operation is a sign and the listeners it joins or removes as one combined delegate.
    /// Removal takes out the last unbroken run that matches: after "+a +b +a +b" the list is a b a
    /// b, and "-ba" leaves a b. A run that does not occur, such as "-ac" on a b, changes nothing.
    /// </summary>
    [Theory]
    [InlineData("+a +b +c")]
    [InlineData("+a +b +a -a")]
    [InlineData("+a +b -c -b +b")]
    [InlineData("+ab +c +ab -ab")]
    [InlineData("+a +b +a +b -ba")]
    [InlineData("+a +b -ac")]
    [InlineData("+s +a")] // s leaves and adds c while a change runs: that change still calls a, the next calls c
    public void Language_listeners_join_leave_and_are_called_as_a_delegate_would_call_them(string ops)
    {
        using var world = new GameWorld(culture: "en-US", seed: 1, build: false);
        var manager = new LocalizationManager();
        var journal = new List<string>();
        // A plain multicast delegate that goes through the same operations as the event and so
        // supplies the expected calls.
        Action? reference = null;
        var named = new Dictionary<char, Action>();
        // One delegate per letter is made once and reused. Each lambda captures its own n, so a
        // second one for the same letter would not be equal and removal would not find it.
        foreach (char n in "abc") named[n] = () => journal.Add(n.ToString());
        // Self and RefSelf write the same "s" but change different lists, the manager's and the
        // reference's, so the two journals stay comparable. For "+s +a" the first round gives s a
        // and the second a c.
        void Self()
        {
            journal.Add("s");
            manager.EventOnLanguageChanged -= Self;
            manager.EventOnLanguageChanged += named['c'];
        }
        void RefSelf()
        {
            journal.Add("s");
            reference -= RefSelf;
            reference += named['c'];
        }
        foreach (var op in ops.Split(' '))
        {
            Action mine = null!, theirs = null!;
            // The letters are combined first and applied in one go; removing b and then a singly
            // could take out other entries than removing the run ba.
            foreach (char n in op[1..])
            {
                mine += n == 's' ? Self : named[n];
                theirs += n == 's' ? RefSelf : named[n];
            }
            if (op[0] == '+') { manager.EventOnLanguageChanged += mine; reference += theirs; }
            else { manager.EventOnLanguageChanged -= mine; reference -= theirs; }
        }
        var expected = new List<string>();
        for (int round = 0; round < 2; round++)
        {
            journal.Clear();
            // GetInvocationList returns a fixed array, so a listener that changes the reference
            // during the round does not alter who is called in it.
            if (reference is not null) foreach (var d in reference.GetInvocationList()) ((Action)d)();
            expected.AddRange(journal);
            expected.Add("|");
        }
        // The journal is shared, so the reference's entries have to go before the manager writes
        // its own. Init and ChangeLanguage then make the two rounds, each closed by "|" as in
        // expected.
        journal.Clear();
        manager.Init("EN");
        journal.Add("|");
        manager.ChangeLanguage("DE");
        journal.Add("|");
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_missing_table_is_logged_raises_the_event_and_leaves_every_label_empty()
    {
        using var world = new GameWorld(culture: "en-US", seed: 1, build: false);
        var manager = new LocalizationManager();
        int raised = 0;
        manager.EventOnLanguageChanged += () => raised++;
        // There is no table for XX, yet the code becomes the current language and listeners are
        // told, so labels can drop the old text.
        manager.Init("XX");

        Assert.Equal("XX", manager.CurrentLanguage);
        Assert.Equal(1, raised);
        Assert.True(world.LoggedError("Missing Data XX"));
        // Without arguments a missing text comes back as null, so callers have to cope with that.
        Assert.Null(manager.GetString(eLocalizationID.STAGE));
        // A label with arguments formats nothing rather than a null template.
        Assert.Equal("", manager.GetString(eLocalizationID.LV_KNIFE, new object[] { 3, 2 }));

        // A failed load is not final: the next change to a language with a table brings the texts
        // back.
        manager.ChangeLanguage("FR");
        Assert.Equal("Niveau 7", manager.GetString(eLocalizationID.STAGE, new object[] { 7 }));
    }

    /// <summary>
    /// The language code becomes part of a table's file name, and these codes hold path steps, a
    /// root path or a line break. The manager must keep the code as given but end up with no data,
    /// the same state as for an unknown language.
    /// </summary>
    [Theory]
    [InlineData("../../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("EN\n[E] forged")]
    public void A_language_code_from_a_damaged_save_never_leaves_the_table_folder(string code)
    {
        using var world = new GameWorld(culture: "en-US", seed: 1, build: false);
        var manager = new LocalizationManager();
        manager.Init(code);

        Assert.Equal(code, manager.CurrentLanguage);
        Assert.False(manager.HasData);
        Assert.Null(manager.GetString(eLocalizationID.OK));
    }

    [Fact]
    public void Texts_break_lines_show_key_names_past_the_end_and_format_without_throwing()
    {
        // The texts fill keys 0 to 4: UNLOCK, STAGE, LV_KNIFE, UPGRADE and BOOSTER. The first
        // holds a backslash and an n as two characters, which GetString must turn into a real line
        // break.
        string root = LocalizationFixture.Root("T1", "Unlock\\nnow", "Stage {0}", "Knives", "{0} and {1:00}", "{oops} {0}");
        using var world = new GameWorld(culture: "en-US", dataRoot: root, seed: 1, build: false);
        var manager = new LocalizationManager();
        manager.Init("T1");

        Assert.Equal("Unlock\nnow", manager.GetString(eLocalizationID.UNLOCK));
        // Key 146 lies far beyond the five texts, so its name is shown instead of an index error.
        Assert.Equal("COOLDOWN_BOOSTER_TUTORIAL_TXT_0", manager.GetString(eLocalizationID.COOLDOWN_BOOSTER_TUTORIAL_TXT_0));
        Assert.Equal("Stage 12", manager.GetString(eLocalizationID.STAGE, new object[] { 12 }));
        // More placeholders than arguments: the missing ones show nothing.
        Assert.Equal("5 and ", manager.GetString(eLocalizationID.UPGRADE, new object[] { 5 }));
        // The 00 format pads the second argument to two digits, so 7 becomes 07.
        Assert.Equal("5 and 07", manager.GetString(eLocalizationID.UPGRADE, new object[] { 5, 7 }));
        // A text that is no valid format string shows as it stands.
        Assert.Equal("{oops} {0}", manager.GetString(eLocalizationID.BOOSTER, new object[] { 1 }));
        // A key past the end formats its name.
        Assert.Equal("LEVEL", manager.GetString(eLocalizationID.LEVEL, new object[] { 1 }));
    }

    [Fact]
    public void Every_knife_of_the_roster_is_named_by_a_key()
    {
        using var world = new GameWorld(seed: 1, build: false);
        var roster = world.Host.Scene.Services.Resources.Load<KnivesConfig>("Config/KnivesConfig");
        Assert.NotNull(roster);
        Assert.NotEmpty(roster.Configs);
        // Knife names are plain strings in the data, so a misspelt key would compile; the name is
        // passed as the message to show which knife failed.
        foreach (var knife in roster.Configs) Assert.True(LocalizationManager.TryGetKey(knife.KnifeName, out _), knife.KnifeName);
    }

    /// <summary>
    /// The refused names include forms that Enum.TryParse accepts, namely a number and a
    /// comma-separated list, so a bare TryParse would not be enough. Case counts as well.
    /// </summary>
    [Theory]
    [InlineData("NINJA", true)]
    [InlineData("COOLDOWN_BOOSTER_TUTORIAL_TXT_0", true)]
    [InlineData("ninja", false)]
    [InlineData("12", false)]
    [InlineData("NINJA, WIND", false)]
    [InlineData("", false)]
    public void Data_names_a_key_by_its_exact_member_name(string name, bool known)
    {
        using var world = new GameWorld(seed: 1, build: false);
        Assert.Equal(known, LocalizationManager.TryGetKey(name, out var id));
        // Turning the key back into text proves that the name found its own member and not another
        // one.
        if (known) Assert.Equal(name, id.ToString());
        else Assert.True(world.LoggedError($"Unknown text key '{name}' in data."));
    }

    [Fact]
    public void Numbers_format_the_same_whatever_the_language()
    {
        using var world = new GameWorld(culture: "fr-FR", seed: 1, build: false);
        var manager = new LocalizationManager();
        manager.Init("");

        // French writes 5,5, but the texts keep the point. The float sum is not exactly 0.055 and
        // widening it to double exposes the error, so this also demands that the long tail of
        // digits is not shown.
        Assert.Equal("Chance de coup critique : 5.5 %", manager.GetString(eLocalizationID.CRIT_CHANCE_DESCRIPTION, new object[] { (double)(0.05f + 0.005f) * 100 }));
        Assert.Equal("Chance de coup critique : 90 %", manager.GetString(eLocalizationID.CRIT_CHANCE_DESCRIPTION, new object[] { 90 }));
    }

    /// <summary>
    /// The counts arrive boxed as int or as double, and both must work: 1.0 prints as 1 and takes
    /// the English singular. English uses the plural for 0, and Japanese has one form for every
    /// count.
    /// </summary>
    [Theory]
    [InlineData("EN", eLocalizationID.TIME_BOSS_DAILY, 1, "Defeat the Time Boss 1 time")]
    [InlineData("EN", eLocalizationID.TIME_BOSS_DAILY, 2, "Defeat the Time Boss 2 times")]
    [InlineData("EN", eLocalizationID.TIME_BOSS_DAILY, 0, "Defeat the Time Boss 0 times")]
    [InlineData("FR", eLocalizationID.TIME_BOSS_DAILY, 1, "Vaincre le boss chrono 1 fois")]
    [InlineData("ES", eLocalizationID.TIME_BOSS_DAILY, 1, "Derrotar al jefe contrarreloj 1 vez")]
    [InlineData("ES", eLocalizationID.TIME_BOSS_DAILY, 3, "Derrotar al jefe contrarreloj 3 veces")]
    [InlineData("pt_BR", eLocalizationID.TIME_BOSS_DAILY, 1, "Derrotar o Chefão do Tempo 1 vez")]
    [InlineData("DE", eLocalizationID.TIME_BOSS_DAILY, 1, "Zeitboss 1-mal besiegen")]
    [InlineData("JA", eLocalizationID.TIME_BOSS_DAILY, 1, "タイムボスを1回倒す")]
    // A rate with a fraction takes the plural; French takes the singular for 0 as well.
    [InlineData("EN", eLocalizationID.KNIFE_SPAWN_RATE, 1.0, "1 knife per second")]
    [InlineData("EN", eLocalizationID.KNIFE_SPAWN_RATE, 1.5, "1.5 knives per second")]
    [InlineData("FR", eLocalizationID.KNIFE_SPAWN_RATE, 0.0, "0 couteau par seconde")]
    [InlineData("FR", eLocalizationID.KNIFE_SPAWN_RATE, 2.0, "2 couteaux par seconde")]
    public void A_count_takes_the_singular_or_the_plural_its_language_asks_for(string language, eLocalizationID key, object count, string expected)
    {
        using var world = new GameWorld(seed: 1, build: false);
        var manager = new LocalizationManager();
        manager.Init(language);
        Assert.Equal(expected, manager.GetString(key, new[] { count }));
    }
}

public sealed class StringTableTests
{
    /// <summary>
    /// Matches {0} and {1:00}, but not {oops}, which has no number, nor the escaped {{0}}, which
    /// the lookbehind rules out.
    /// </summary>
    private static readonly Regex sPlaceholder = new(@"(?<!\{)\{\d+(?:[,:][^}]*)?\}", RegexOptions.CultureInvariant);

    /// <summary>
    /// Takes the codes from the manager's own list, so a language added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var code in LocalizationManager.sLanguages) data.Add(code);
        return data;
    }

    /// <summary>
    /// Returns the stored texts as they are, before the manager breaks lines or fills in arguments.
    /// </summary>
    private static List<string?> Load(string code)
    {
        var resources = new Resources(Resources.DefaultDataRoot());
        var table = resources.Load<LocalizationData>("Localization/LocalizationData_" + code);
        Assert.NotNull(table);
        return table.Data;
    }

    private static List<string> Placeholders(string text)
    {
        var found = new List<string>();
        // A word's forms by number ({0:time|times}) come with the language, not with the text's arguments.
        foreach (Match m in sPlaceholder.Matches(text))
            if (!m.Value.Contains('|')) found.Add(m.Value);
        // Sorted because a translation may order its placeholders differently: "{1} {0}" and "{0}
        // {1}" count as equal. Duplicates stay in the list, so the number of uses has to agree as
        // well.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [Fact]
    public void The_keys_are_numbered_from_0_without_gaps()
    {
        var values = Enum.GetValues<eLocalizationID>();
        Assert.True(values.Length >= 147);
        // GetValues returns the members in order of value, so both a gap and a number used twice
        // make some position differ from its value.
        for (int i = 0; i < values.Length; i++) Assert.Equal(i, (int)values[i]);
        // These fixed numbers catch a key inserted in the middle, which would leave the numbering
        // without gaps but shift every later key to its neighbour's text.
        Assert.Equal(146, (int)eLocalizationID.COOLDOWN_BOOSTER_TUTORIAL_TXT_0);
        Assert.Equal(48, (int)eLocalizationID.DIAMOND);
        Assert.Equal(53, (int)eLocalizationID.TAP_TUTORIAL);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_table_has_every_key_with_the_placeholders_of_english(string code)
    {
        var english = Load("EN");
        var table = Load(code);

        // Checked before the loop, because the key number indexes both tables; a table with one
        // entry too few fails here with a clear count.
        Assert.Equal(Enum.GetValues<eLocalizationID>().Length, table.Count);
        for (int k = 0; k < table.Count; k++)
        {
            var key = (eLocalizationID)k;
            Assert.False(string.IsNullOrWhiteSpace(table[k]), $"{code} {key} is empty");
            Assert.Equal(Placeholders(english[k]!), Placeholders(table[k]!));
            // Every placeholder formats with as many arguments as English asks for.
            int needed = LocalizationManager.HighestPlaceholder(english[k]!) + 1;
            // The highest index plus one is the argument count: a text with {0} and {1} needs 2,
            // one without placeholders 0. Formatting runs even with no arguments, since a stray
            // brace would still throw.
            var args = new object[needed];
            for (int i = 0; i < needed; i++) args[i] = 3;
            // The provider for this language resolves plural forms such as {0:time|times}.
            // Recording the exception lets the message name the language and the key.
            var ex = Record.Exception(() => string.Format(PluralForms.For(code), table[k]!, args));
            Assert.True(ex is null, $"{code} {key}: {ex?.Message}");
        }
    }

    /// <summary>
    /// The list of callers is kept by hand, so code that starts to format a key, or passes another
    /// number of arguments, needs its row changed here. Listed keys must ask for exactly that many
    /// arguments, and all other keys for none.
    /// </summary>
    [Fact]
    public void Keys_that_code_formats_carry_the_placeholders_their_callers_pass()
    {
        var english = Load("EN");
        (eLocalizationID Key, int Arguments)[] callers =
        {
            (eLocalizationID.STAGE, 1), (eLocalizationID.LV_KNIFE, 2), (eLocalizationID.LEVEL, 1),
            (eLocalizationID.CRIT_CHANCE_DESCRIPTION, 1), (eLocalizationID.CRIT_DMG_DESCRIPTION, 1),
            (eLocalizationID.OFFLINE_GOLD_DESCRIPTION, 1), (eLocalizationID.KNIFE_DMG, 2), (eLocalizationID.UNLOCKED_BOOSTER, 1),
            (eLocalizationID.BOOSTER_NUM, 1), (eLocalizationID.BONUS_BOOSTER, 1), (eLocalizationID.DEFEAT_ENEMY, 1),
            (eLocalizationID.ADS_BONUS, 1), (eLocalizationID.LUCKY_BONUS, 1), (eLocalizationID.KNIFE_SPAWN_RATE, 1),
            (eLocalizationID.DAY, 1), (eLocalizationID.REWARD, 1),
            // quest and achievement descriptions get their target
            (eLocalizationID.UPGRADE_ACHIEVEMENT, 1), (eLocalizationID.LEVEL_ACHIEVEMENT, 1), (eLocalizationID.TAP_ACHIEVEMENT, 1),
            (eLocalizationID.BOOSTER_ACHIEVEMENT, 1), (eLocalizationID.DAILY_MISSION, 1), (eLocalizationID.TIME_BOSS_DAILY, 1),
            (eLocalizationID.LEVEL_DAILY, 1), (eLocalizationID.TAP_DAILY, 1), (eLocalizationID.SKILL_DAILY, 1),
            (eLocalizationID.UPGRADE_DAILY, 1), (eLocalizationID.KILL_DAILY, 1), (eLocalizationID.TIME_BOSS_JOIN_DAILY, 1),
            // the player's name, the collection count, the stage boosters open at
            (eLocalizationID.SOCIAL_LOGGED_IN, 1), (eLocalizationID.COLLECTION_PROGRESS, 2), (eLocalizationID.BOOSTER_CHEST_LOCKED, 1),
            // the bonus offers name their time
            (eLocalizationID.BONUS_DAMAGE, 1), (eLocalizationID.BONUS_SPEED, 1),
            // the folder where saving failed; the stage the time boss opens at; the game page no browser opened
            (eLocalizationID.SAVE_FAILED, 1), (eLocalizationID.TIME_BOSS_LOCKED, 1), (eLocalizationID.GAME_PAGE_NOT_OPENED, 1),
        };
        var formatted = new HashSet<eLocalizationID>();
        foreach (var (key, arguments) in callers)
        {
            // Remembering the key exempts it from the second loop, which expects no placeholders.
            formatted.Add(key);
            Assert.Equal(arguments, LocalizationManager.HighestPlaceholder(english[(int)key]!) + 1);
        }
        // Labels set without arguments must not show a raw placeholder.
        for (int k = 0; k < english.Count; k++)
        {
            if (!formatted.Contains((eLocalizationID)k)) Assert.Equal(0, LocalizationManager.HighestPlaceholder(english[k]!) + 1);
        }
    }
}
