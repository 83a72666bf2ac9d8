namespace Kestrune.Desktop.Text;

/// <summary>The characters the game's font atlas holds; a text outside this set draws a placeholder glyph.</summary>
internal static class FontCodepoints
{
    /// <summary>Turkish letters beyond Latin-1 (ü ö ç and their capitals are in Latin-1 already).</summary>
    public const string TurkishExtra = "ıİşŞğĞ";

    public const string Punctuation = "–—‘’“”…•€";

    public static int[] Build()
    {
        var list = new List<int>(256);
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        foreach (var c in TurkishExtra)
        {
            list.Add(c);
        }
        foreach (var c in Punctuation)
        {
            list.Add(c);
        }
        return list.ToArray();
    }
}
