namespace Quenmarrow;

/// <summary>
/// The text keys of every translatable label. A key's number is its index in each string table
/// (data/Localization/LocalizationData_{code}.json), so members are never reordered or removed;
/// each member shows its English text. Data files name keys by member name, exactly as written.
/// </summary>
public enum eLocalizationID
{
    /// <summary>"Unlock".</summary>
    UNLOCK = 0,

    /// <summary>"Stage {0}" ({0}: a level number; a locked booster or time-boss button shows the stage that unlocks it).</summary>
    STAGE = 1,

    /// <summary>"Knives" (knife tab).</summary>
    KNIVES = 2,

    /// <summary>"Upgrade" (stat upgrade tab).</summary>
    UPGRADE = 3,

    /// <summary>"Boosters" (booster tab).</summary>
    BOOSTER = 4,

    /// <summary>"Shop" (shop tab).</summary>
    SHOP = 5,

    /// <summary>"Classic" (knife name).</summary>
    CLASSIC = 6,

    /// <summary>"Lv {0} - {1} Knife/s" ({0}: knife level, {1}: knives per second (knife row)).</summary>
    LV_KNIFE = 7,

    /// <summary>"Bullseye" (knife name).</summary>
    HIT = 8,

    /// <summary>"Parallel" (knife name).</summary>
    PARALLEL = 9,

    /// <summary>"Locked" (a knife not yet bought).</summary>
    LOCKED = 10,

    /// <summary>"Fruit Slicer" (knife name).</summary>
    SLICE_FRUIT = 11,

    /// <summary>"Ninja" (knife name).</summary>
    NINJA = 12,

    /// <summary>"Wind" (knife name).</summary>
    WIND = 13,

    /// <summary>"Hook" (knife name).</summary>
    HOOK = 14,

    /// <summary>"Hammer" (knife name).</summary>
    HAMMER = 15,

    /// <summary>"Golden" (knife name).</summary>
    GOLDEN = 16,

    /// <summary>"Harpoon" (knife name).</summary>
    GIG = 17,

    /// <summary>"Snake" (knife name).</summary>
    SNAKE = 18,

    /// <summary>"Spring" (knife name).</summary>
    SPRINGS = 19,

    /// <summary>"Needle" (knife name).</summary>
    SEWING = 20,

    /// <summary>"Samurai" (knife name).</summary>
    SAMURAI = 21,

    /// <summary>"Torch" (knife name).</summary>
    TORCH = 22,

    /// <summary>"King" (knife name).</summary>
    KING = 23,

    /// <summary>"Moon" (knife name).</summary>
    MOON = 24,

    /// <summary>"Fire" (knife name).</summary>
    FIRE = 25,

    /// <summary>"Crit Chance" (stat title).</summary>
    CRIT_CHANCE = 26,

    /// <summary>"Critical hit chance: {0:0.#}%" ({0}: crit chance in percent, a real number (stat row)).</summary>
    CRIT_CHANCE_DESCRIPTION = 27,

    /// <summary>"Lv {0}" ({0}: a stat or booster level (rows)).</summary>
    LEVEL = 28,

    /// <summary>"Crit Damage" (stat title).</summary>
    CRIT_DMG = 29,

    /// <summary>"Critical hits deal x{0} damage" ({0}: the crit multiplier, already formatted "0.0" (stat row)).</summary>
    CRIT_DMG_DESCRIPTION = 30,

    /// <summary>"Offline Earnings" (stat title).</summary>
    OFFLINE_GOLD = 31,

    /// <summary>"Earn x{0} oranges while you're away" ({0}: the offline multiplier, a real number (stat row)).</summary>
    OFFLINE_GOLD_DESCRIPTION = 32,

    /// <summary>"Rocket" (booster name).</summary>
    ROCKET = 33,

    /// <summary>"x{0} - Damage: {1}" ({0}: projectiles per launch, {1}: damage display string (booster row)).</summary>
    KNIFE_DMG = 34,

    /// <summary>"Shuriken" (booster name).</summary>
    SHURIKEN = 35,

    /// <summary>"Saw" (booster name).</summary>
    SAW = 36,

    /// <summary>"Scissors" (booster name).</summary>
    SCISSOR = 37,

    /// <summary>"Big Knife" (booster name).</summary>
    BIG_KNIFE = 38,

    /// <summary>"Fork" (booster name).</summary>
    FORK = 39,

    /// <summary>"Booster Chest" (shop chest).</summary>
    BOOSTER_CHEST = 40,

    /// <summary>"10 random boosters" (what the booster chest holds).</summary>
    RANDOM_BOOSTER = 41,

    /// <summary>"Orange Chest" (shop chest).</summary>
    ORANGE_CHEST = 42,

    /// <summary>"Oranges" (the soft currency).</summary>
    ORANGE = 43,

    /// <summary>Reserved slot; its text repeats the neighbouring currency name ("Oranges").</summary>
    RESERVED_44 = 44,

    /// <summary>Reserved slot; its text repeats the neighbouring currency name ("Oranges").</summary>
    RESERVED_45 = 45,

    /// <summary>Reserved slot; its text repeats the neighbouring currency name ("Oranges").</summary>
    RESERVED_46 = 46,

    /// <summary>Reserved slot; its text repeats the neighbouring currency name ("Oranges").</summary>
    RESERVED_47 = 47,

    /// <summary>"Diamonds" (the hard currency).</summary>
    DIAMOND = 48,

    /// <summary>Reserved slot; its text repeats the neighbouring currency name ("Diamonds").</summary>
    RESERVED_49 = 49,

    /// <summary>Reserved slot; its text repeats the neighbouring currency name ("Diamonds").</summary>
    RESERVED_50 = 50,

    /// <summary>Reserved slot; its text repeats the neighbouring currency name ("Diamonds").</summary>
    RESERVED_51 = 51,

    /// <summary>Reserved slot; its text repeats the neighbouring currency name ("Diamonds").</summary>
    RESERVED_52 = 52,

    /// <summary>"Tap the screen to throw more knives!" (tutorial step).</summary>
    TAP_TUTORIAL = 53,

    /// <summary>"Time Boss" (time-boss button).</summary>
    TIME_BOSS = 54,

    /// <summary>"Time Boss unlocked!" (popup title).</summary>
    TIME_BOSS_UNLOCKED = 55,

    /// <summary>"Beat the Time Boss before the clock runs out to win big rewards!" (time-boss unlock text).</summary>
    TIME_BOSS_TUTORIAL = 56,

    /// <summary>"OK" (button).</summary>
    OK = 57,

    /// <summary>"New Booster!" (popup title).</summary>
    UNLOCKED_BOOSTER_TITLE = 58,

    /// <summary>"VIP Free" (rewarded-ad button with the VIP benefit).</summary>
    VIP = 59,

    /// <summary>"Get x{0}" ({0}: booster charges (3) on the ad button of the booster unlock).</summary>
    BOOSTER_NUM = 60,

    /// <summary>"Claim" (button).</summary>
    CLAIM = 61,

    /// <summary>"{0} unlocked!" ({0}: the booster's name (booster unlock popup)).</summary>
    UNLOCKED_BOOSTER = 62,

    /// <summary>"Booster Reward" (popup title).</summary>
    BOOSTER_REWARD = 63,

    /// <summary>"Shield HP" (shield bar caption).</summary>
    SHIED_HP = 64,

    /// <summary>"VIP: Booster x{0}" ({0}: booster charges (VIP ad button of reward popups)).</summary>
    BONUS_BOOSTER = 65,

    /// <summary>"Congratulations!" (popup title).</summary>
    CONGRATULATION = 66,

    /// <summary>"Stage {0} cleared!" ({0}: the stage number just cleared (reward popups)).</summary>
    DEFEAT_ENEMY = 67,

    /// <summary>"Bonus: Booster x{0}" ({0}: extra booster charges for an ad (offline gold, enemy reward)).</summary>
    ADS_BONUS = 68,

    /// <summary>"Bonus Reward" (popup caption).</summary>
    BONUS_REWARD = 69,

    /// <summary>"Lucky bonus! Diamonds +{0}" ({0}: lucky diamonds (reward popups)).</summary>
    LUCKY_BONUS = 70,

    /// <summary>"Fruit HP" (boss bar caption).</summary>
    FRUIT_HP = 71,

    /// <summary>"Fight the Time Boss?" (time-boss entry popup title).</summary>
    JOIN_TIME_BOSS = 72,

    /// <summary>"Destroy the boss within 60 seconds to win oranges, diamonds and boosters!" (time-boss entry popup).</summary>
    TIME_BOSS_DESCRIPTION = 73,

    /// <summary>"Watch an ad to fight for 120 seconds!" (time-boss entry popup, ad offer).</summary>
    TIME_BOSS_DESCRIPTION_2 = 74,

    /// <summary>"No" (button).</summary>
    NO = 75,

    /// <summary>"Yes" (button).</summary>
    YES = 76,

    /// <summary>"Leave" (time-boss button during the fight).</summary>
    LEAVE = 77,

    /// <summary>"Leave the Time Boss? / This fight will be lost." (time-boss leave popup).</summary>
    LEAVE_TIME_BOSS = 78,

    /// <summary>"Time's up! / The boss got away." (time-boss loss popup).</summary>
    FAIL_TIME_BOSS = 79,

    /// <summary>"Please try again later.".</summary>
    TRY_LATER = 80,

    /// <summary>"New Knife!" (popup title).</summary>
    NEW_KNIFE = 81,

    /// <summary>"A new knife joins your arsenal!" (new knife popup).</summary>
    NEW_KNIFE_DESCRIPTION = 82,

    /// <summary>"Knife Evolution" (popup title).</summary>
    KNIFE_EVOLUTION = 83,

    /// <summary>"{0} knives per second" ({0}: knives per second after the evolution (evolution popup)).</summary>
    KNIFE_SPAWN_RATE = 84,

    /// <summary>"x2 Reward" (rewarded-ad button).</summary>
    DOUBLE_REWARD = 85,

    /// <summary>"Daily Reward" (popup title).</summary>
    DAILY_REWARD = 86,

    /// <summary>"Day {0}" ({0}: day number from 1 (daily reward calendar)).</summary>
    DAY = 87,

    /// <summary>"You defeated the Time Boss!" (time-boss reward popup).</summary>
    DEFEAT_TIME_BOSS = 88,

    /// <summary>"Your Reward" (popup caption).</summary>
    YOUR_REWARD = 89,

    /// <summary>"Upgrade {0} times" (achievement description, {0}: the target (Upgrade)).</summary>
    UPGRADE_ACHIEVEMENT = 90,

    /// <summary>"Clear {0} stages" (achievement description, {0}: the target (CompleteLevel)).</summary>
    LEVEL_ACHIEVEMENT = 91,

    /// <summary>"Tap {0} times" (achievement description, {0}: the target (Tap)).</summary>
    TAP_ACHIEVEMENT = 92,

    /// <summary>"Use boosters {0} times" (achievement description, {0}: the target (UseSkill)).</summary>
    BOOSTER_ACHIEVEMENT = 93,

    /// <summary>"Complete {0} daily missions" (daily-quest description, {0}: the target (CompleteQuest)).</summary>
    DAILY_MISSION = 94,

    /// <summary>"Quick Hands" (achievement title (KillTimeBoss)).</summary>
    QUICK_HAND = 95,

    /// <summary>"Defeat the Time Boss {0} times" (achievement description, {0}: the target (KillTimeBoss)).</summary>
    TIME_BOSS_DAILY = 96,

    /// <summary>"Knife Master" (achievement title (CompleteLevel)).</summary>
    KNIFE_MASTER = 97,

    /// <summary>"Clear {0} stages" (daily-quest description, {0}: the target (CompleteLevel)).</summary>
    LEVEL_DAILY = 98,

    /// <summary>"Tap Master" (achievement title (Tap)).</summary>
    TAP_MASTER = 99,

    /// <summary>"Tap {0} times" (daily-quest description, {0}: the target (Tap)).</summary>
    TAP_DAILY = 100,

    /// <summary>"Skill Master" (achievement title (UseSkill)).</summary>
    SKILL_MASTER = 101,

    /// <summary>"Use boosters {0} times" (daily-quest description, {0}: the target (UseSkill)).</summary>
    SKILL_DAILY = 102,

    /// <summary>"Millionaire" (achievement title (Upgrade)).</summary>
    MILLIONAIRE = 103,

    /// <summary>"Upgrade {0} times" (daily-quest description, {0}: the target (Upgrade)).</summary>
    UPGRADE_DAILY = 104,

    /// <summary>"Destroyer" (achievement title (Kill)).</summary>
    DESTROYER = 105,

    /// <summary>"Defeat {0} enemies" (achievement description, {0}: the target (Kill)).</summary>
    KILL_DAILY = 106,

    /// <summary>"Daily" (achievement popup tab).</summary>
    DAILY = 107,

    /// <summary>"Achievements" (achievement popup tab).</summary>
    ACHIEVEMENT = 108,

    /// <summary>"Missions" (popup title).</summary>
    MISSION = 109,

    /// <summary>"Knives" (collection tab).</summary>
    KNIFE = 110,

    /// <summary>"Food" (collection tab).</summary>
    FOOD = 111,

    /// <summary>"Collection" (popup title).</summary>
    COLLECTION = 112,

    /// <summary>"Settings" (popup title).</summary>
    SETTING = 113,

    /// <summary>"Music" (setting).</summary>
    MUSIC = 114,

    /// <summary>"Sound" (setting).</summary>
    SOUND = 115,

    /// <summary>"Vibration" (setting).</summary>
    VIBRATION = 116,

    /// <summary>"On" (toggle).</summary>
    ON = 117,

    /// <summary>"Off" (toggle).</summary>
    OFF = 118,

    /// <summary>"Reset Game" (setting (debug builds)).</summary>
    RESET_GAME = 119,

    /// <summary>"Special skill unlocked!" (special skill unlock popup title).</summary>
    UNLOCKED_SPECIAL_BOOSTER = 120,

    /// <summary>"Try it: a storm of 50 knives, free every 20 seconds!" (special skill unlock popup).</summary>
    TRY_FREE_BOOSTER = 121,

    /// <summary>"Ready" (special skill button).</summary>
    READY = 122,

    /// <summary>"Quenmarrow" (the game's name).</summary>
    APP_NAME = 123,

    /// <summary>"Throw knives, slice fruit and beat the bosses!".</summary>
    APP_DESCRIPTION = 124,

    /// <summary>"Claimed" (a reward already taken).</summary>
    CLAIMED = 125,

    /// <summary>"Bonus" (bonus button when claimable).</summary>
    BONUS = 126,

    /// <summary>"Knives/s" (caption).</summary>
    KNIVES_PER_S = 127,

    /// <summary>"Lv MAX" (a stat at its top level).</summary>
    LV_MAX = 128,

    /// <summary>"Fight the Time Boss {0} times" (daily-quest description, {0}: the target (JoinTimeBoss)).</summary>
    TIME_BOSS_JOIN_DAILY = 129,

    /// <summary>"Reward: {0}" ({0}: diamonds of the next rung (achievement row)).</summary>
    REWARD = 130,

    /// <summary>"Watch Ad" (rewarded-ad button).</summary>
    ADS = 131,

    /// <summary>"Do you want to quit the game?" (exit popup).</summary>
    LEAVE_GAME = 132,

    /// <summary>"No internet connection. / Please check your network and try again." (offline popup).</summary>
    NO_INTERNET = 133,

    /// <summary>"Enjoying the game?" (rating popup title).</summary>
    RATTING_TITLE = 134,

    /// <summary>"If you like the game, please give us 5 stars. / Thank you for your support!" (rating popup).</summary>
    RATTING = 135,

    /// <summary>"Later" (button).</summary>
    LATER = 136,

    /// <summary>"Rate Us" (button).</summary>
    RATE_US = 137,

    /// <summary>"Log in with Facebook" (button).</summary>
    LOGIN_FB = 138,

    /// <summary>"Connect to Facebook" (button).</summary>
    CONNECT_FB = 139,

    /// <summary>"Sign in with Google" (button).</summary>
    LOGIN_GG = 140,

    /// <summary>"Language" (setting).</summary>
    LANGUAGE = 141,

    /// <summary>"Complete missions to earn rewards! Tap here." (tutorial step).</summary>
    ACHIEVEMENT_TUTORIAL_TXT_0 = 142,

    /// <summary>"Mission complete! Claim your reward." (tutorial step).</summary>
    ACHIEVEMENT_TUTORIAL_TXT_1 = 143,

    /// <summary>"Tap the booster to unleash it on the fruit!" (tutorial step).</summary>
    BOOSTER_TUTORIAL_TXT_0 = 144,

    /// <summary>"Unlock a new knife to throw even more!" (tutorial step).</summary>
    KNIFE_TUTORIAL_TXT_0 = 145,

    /// <summary>"Your special skill is ready! Tap it to throw a storm of knives!" (tutorial step).</summary>
    COOLDOWN_BOOSTER_TUTORIAL_TXT_0 = 146,

    /// <summary>"Number format" (the settings row that picks how big amounts are written).</summary>
    NUMBER_FORMAT = 147,

    /// <summary>"Share usage data" (the settings switch of the analytics).</summary>
    ANALYTICS = 148,

    /// <summary>"Delete all your progress and start again? This cannot be undone." (the reset question).</summary>
    RESET_GAME_CONFIRM = 149,

    /// <summary>"Log in" (the settings button of the social login).</summary>
    SOCIAL_LOGIN = 150,

    /// <summary>"Logged in as {0}" ({0}: the player's display name).</summary>
    SOCIAL_LOGGED_IN = 151,

    /// <summary>"Choose the name other players will see:" (the login dialog).</summary>
    SOCIAL_NAME_PROMPT = 152,

    /// <summary>"Your name" (the empty name box).</summary>
    SOCIAL_NAME_HINT = 153,

    /// <summary>"Cancel" (a button that closes without a change).</summary>
    CANCEL = 154,

    /// <summary>"Progress: {0}/{1}" ({0}: foods collected, {1}: all foods).</summary>
    COLLECTION_PROGRESS = 155,

    /// <summary>"New food collected!" (the new-food popup's title).</summary>
    NEW_FOOD = 156,

    /// <summary>"Come back tomorrow for the next reward!" (the daily reward calendar).</summary>
    COME_BACK_TOMORROW = 157,

    /// <summary>"Not enough diamonds" (a chest the player cannot pay for).</summary>
    NOT_ENOUGH_DIAMONDS = 158,

    /// <summary>"Boosters unlock at stage {0}" ({0}: the stage; the booster chest before any booster is unlocked).</summary>
    BOOSTER_CHEST_LOCKED = 159,

    /// <summary>"Achievements are on their way!" (the trophy while achievements are not in the game).</summary>
    ACHIEVEMENTS_SOON = 160,

    /// <summary>"Knife damage x4 for {0}!" ({0}: the bonus time, mm:ss (damage bonus offer)).</summary>
    BONUS_DAMAGE = 161,

    /// <summary>"Throw speed x2 for {0}!" ({0}: the bonus time, mm:ss (speed bonus offer)).</summary>
    BONUS_SPEED = 162,

    /// <summary>"x4 Damage" (damage bonus offer title).</summary>
    DAMAGE_BONUS = 163,

    /// <summary>"x2 Speed" (speed bonus offer title).</summary>
    SPEED_BONUS = 164,

    /// <summary>"While you were away, your knives earned:" (offline earnings popup).</summary>
    WELCOME_BACK = 165,

    /// <summary>"Max" (an achievement with every rung claimed).</summary>
    MAX = 166,

    /// <summary>"Your progress cannot be saved: the folder {0} cannot be written to." ({0}: the data directory; a save failed).</summary>
    SAVE_FAILED = 167,

    /// <summary>"Booster Bonus" (booster offer title).</summary>
    BOOSTER_BONUS = 168,

    /// <summary>"The Time Boss unlocks at stage {0}" ({0}: the stage; the locked time-boss button).</summary>
    TIME_BOSS_LOCKED = 169,

    /// <summary>"No web browser opened. The game's page is {0}" ({0}: the address; "Rate us" on a desktop without a browser).</summary>
    GAME_PAGE_NOT_OPENED = 170,

    /// <summary>"Board offline\nGrey players are samples" (leaderboard card, the server cannot be reached).</summary>
    BOARD_OFFLINE = 171,

    /// <summary>"Grey players are samples" (leaderboard card with made-up opponents).</summary>
    BOARD_SAMPLES = 172,

    /// <summary>"Your score is held\nby another install" (leaderboard card, the name's score belongs to another install).</summary>
    BOARD_HELD_ELSEWHERE = 173,
}
