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
