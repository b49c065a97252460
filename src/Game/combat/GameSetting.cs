namespace Quenmarrow;

/// <summary>The player's switches for sound effects, music and vibration, kept in the "setting" record.</summary>
public class GameSetting : Singleton<GameSetting>, ISaveData
{
    public const string SAVE_KEY = "setting";

    /// <summary>The stored switches; every one is on in a new save.</summary>
    public class SaveData
    {
        public bool SoundFXEnable = true;
        public bool MusicEnable = true;
        public bool VibrateEnable = true;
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

    public object GetData() => mSaveData;

    public void SetData(string data) => mSaveData = SaveGameManager.FromJson<SaveData>(data) ?? new SaveData();

    public void RegisterSaveData() => SaveGameManager.instance.RegisterMandatoryData(SAVE_KEY, this);
}
