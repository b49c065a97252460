namespace Quenmarrow;

/// <summary>How big amounts are written.</summary>
public enum eNumberNotation
{
    /// <summary>The game's suffixes: "1.23K", "4.5M", "10aa".</summary>
    Suffix = 0,

    /// <summary>Scientific: "1.23e15".</summary>
    Scientific = 1,
}

/// <summary>The notation amounts are written in now.</summary>
public interface INumberNotation
{
    eNumberNotation Notation { get; }
}
