using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Every text the game can show: the string tables and the ads' own texts.</summary>
public static class GameTexts
{
    /// <summary>Every character code of those texts (the font loads exactly these glyphs).</summary>
    public static int[] CollectCodepoints(Resources resources)
    {
        var set = new SortedSet<int>();
        foreach (var text in LocalizationManager.AllTexts(resources).Concat(AdTexts.AllTexts(resources)))
            foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
        return set.ToArray();
    }
}
