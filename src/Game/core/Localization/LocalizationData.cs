namespace Quenmarrow;

/// <summary>
/// One language's string table: the text of key k sits at index k, k being the number of its
/// <see cref="eLocalizationID"/> member. A text may hold the two characters backslash and n for a line
/// break, and composite-format placeholders ({0}, {1}, ...) where its caller passes arguments.
/// </summary>
public sealed class LocalizationData
{
    public List<string?> Data = new();
}
