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

    /// <summary>Registers this owner with <see cref="SaveGameManager"/> under its fixed key.</summary>
    void RegisterSaveData();
}
