namespace Quenmarrow;

/// <summary>
/// An owner of one persisted record. <see cref="SetData"/> gets the record's JSON text, or "" when nothing is
/// stored, and then builds a fresh record with its defaults.
/// </summary>
public interface ISaveData
{
    /// <summary>The record to store: a plain object whose public fields are the stored members.</summary>
    object GetData();

    void SetData(string data);

    /// <summary>
    /// Why <paramref name="data"/> (the stored text; null when the file has no record for this owner) cannot be
    /// this owner's record, or null when it can. A file with a record that cannot be is damaged: the store falls
    /// back to the backup and keeps the file aside instead of handing out the record. By default every text can.
    /// </summary>
    string? CheckData(string? data) => null;

    /// <summary>Registers this owner with <see cref="SaveGameManager"/> under its fixed key.</summary>
    void RegisterSaveData();
}

/// <summary>
/// An owner of one record of type <typeparamref name="T"/> under a fixed key: reading, checking, handing out and
/// registering the record are the same for every owner; the owner says only what a new player's record is and
/// how a record read from an older version is brought up to date.
/// </summary>
public interface ISaveRecord<T> : ISaveData where T : class, new()
{
    /// <summary>The record's key in its file. Never change it: saves already written would lose the record.</summary>
    string SaveKey { get; }

    /// <summary>Whether the record lives in the optional file (one that may be missing without harm).</summary>
    bool IsOptionalRecord => false;

    /// <summary>The record held now; what the next save stores.</summary>
    T Record { get; set; }

    /// <summary>The record of a player who has none stored, or whose stored one does not decode.</summary>
    T NewRecord() => new();

    /// <summary>
    /// Runs once the record just read (or made) is held: grows what an older version stored short, puts values out
    /// of range back in range, tells others what changed. By default nothing.
    /// </summary>
    void OnRecordLoaded(T record) { }

    object ISaveData.GetData() => Record;

    string? ISaveData.CheckData(string? data) => SaveGameManager.CheckDecodes<T>(data);

    void ISaveData.SetData(string data)
    {
        var record = SaveGameManager.FromJson<T>(data) ?? NewRecord();
        Record = record;
        OnRecordLoaded(record);
    }

    void ISaveData.RegisterSaveData()
    {
        if (IsOptionalRecord) SaveGameManager.instance.RegisterOptionalData(SaveKey, this);
        else SaveGameManager.instance.RegisterMandatoryData(SaveKey, this);
    }
}
