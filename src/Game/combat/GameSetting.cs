namespace Quenmarrow;

/// <summary>The player's switches for sound effects, music, vibration and analytics, kept in the "setting" record.</summary>
public class GameSetting : Singleton<GameSetting>, ISaveData
{
    public const string SAVE_KEY = "setting";

    /// <summary>The stored switches; every one is on in a new save.</summary>
    public class SaveData
    {
        public bool SoundFXEnable = true;
        public bool MusicEnable = true;
        public bool VibrateEnable = true;
        /// <summary>Whether analytics may be recorded; a record stored before the switch existed reads as on.</summary>
        public bool AnalyticsEnable = true;
    }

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
            SdkServices.instance.Consent.Set(value);
        }
    }

    public object GetData() => mSaveData;

    public void SetData(string data)
    {
        mSaveData = SaveGameManager.FromJson<SaveData>(data) ?? new SaveData();
        // Until now the analytics services held their first events back, not knowing the player's answer.
        SdkServices.instance.Consent.Set(mSaveData.AnalyticsEnable);
    }

    public void RegisterSaveData() => SaveGameManager.instance.RegisterMandatoryData(SAVE_KEY, this);
}
