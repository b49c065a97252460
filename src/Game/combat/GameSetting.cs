namespace Quenmarrow;

/// <summary>
/// The player's switches for sound effects, music, vibration and analytics, and the number notation, kept in
/// the "setting" record. Members added later read as their defaults from older saves.
/// </summary>
public class GameSetting : Singleton<GameSetting>, ISaveRecord<GameSetting.SaveData>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private SdkServices? mServices;
    private SdkServices Services => mServices ??= SdkServices.Of(OwnScene);

    public const string SAVE_KEY = "setting";

    /// <summary>The stored switches; every one is on in a new save.</summary>
    public class SaveData
    {
        public bool SoundFXEnable = true;
        public bool MusicEnable = true;
        public bool VibrateEnable = true;
        /// <summary>Whether analytics may be recorded; a record stored before the switch existed reads as on.</summary>
        public bool AnalyticsEnable = true;
        /// <summary>A record stored before the notation existed reads as the game's suffixes.</summary>
        public eNumberNotation NumberNotation = eNumberNotation.Suffix;
    }

    /// <summary>The number notation changed: every amount on screen is written again.</summary>
    public event Action? EventNotationChanged;

    // Defaults until the store hands us the saved record.
    private SaveData mSaveData = new();

    public bool MusicState
    {
        get => mSaveData.MusicEnable;
        set => mSaveData.MusicEnable = value;
    }

    public bool SFXState
    {
        get => mSaveData.SoundFXEnable;
        set => mSaveData.SoundFXEnable = value;
    }

    public bool VibrateState
    {
        get => mSaveData.VibrateEnable;
        set => mSaveData.VibrateEnable = value;
    }

    /// <summary>The analytics switch: off, no analytics service records anything from then on.</summary>
    public bool AnalyticsState
    {
        get => mSaveData.AnalyticsEnable;
        set
        {
            mSaveData.AnalyticsEnable = value;
            Services.Consent.Set(value);
        }
    }

    public eNumberNotation Notation
    {
        get => mSaveData.NumberNotation;
        set
        {
            if (!Enum.IsDefined(value) || mSaveData.NumberNotation == value) return;
            mSaveData.NumberNotation = value;
            EventNotationChanged?.Invoke();
        }
    }

    string ISaveRecord<SaveData>.SaveKey => SAVE_KEY;

    SaveData ISaveRecord<SaveData>.Record { get => mSaveData; set => mSaveData = value; }

    void ISaveRecord<SaveData>.OnRecordLoaded(SaveData record)
    {
        // A notation this version does not know reads as the default.
        if (!Enum.IsDefined(record.NumberNotation)) record.NumberNotation = eNumberNotation.Suffix;
        // Until now the analytics services held their first events back, not knowing the player's answer.
        Services.Consent.Set(record.AnalyticsEnable);
    }
}

/// <summary>The player's notation as amounts are written in one scene; the suffixes before its settings are made.</summary>
public sealed class NotationHook : INumberNotation
{
    private readonly Quenmarrow.Engine.Scene mScene;

    public NotationHook(Quenmarrow.Engine.Scene scene) => mScene = scene;

    public eNumberNotation Notation => mScene.State.Find<GameSetting>()?.Notation ?? eNumberNotation.Suffix;
}
