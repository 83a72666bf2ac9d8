using System.Globalization;
using Kestrune.Engine.Services;

namespace Kestrune.StoreWriter;

/// <summary>What one write generation puts in the store, and the check that a store holds exactly one.</summary>
public static class Generation
{
    public static void Write(IPreferences store, int generation)
    {
        store.SetInt(Program.GenerationKey, generation);
        for (var i = 0; i < Program.IntKeys; i++)
        {
            store.SetInt(IntKey(i), generation * 31 + i);
        }
        store.SetFloat("Float", generation + 0.5f);
        // The text's length changes with the generation, so the file grows and shrinks between saves.
        store.SetString("Text", Text(generation));
    }

    /// <summary>The first key whose value belongs to another generation than <paramref name="generation"/>, or null.</summary>
    public static string? FindMismatch(IPreferences store, int generation)
    {
        if (generation == 0)
        {
            // A fresh folder: nothing of any generation may be there.
            return store.GetString("Text", "\0") == "\0" ? null : "Text";
        }
        for (var i = 0; i < Program.IntKeys; i++)
        {
            if (store.GetInt(IntKey(i), int.MinValue) != generation * 31 + i)
            {
                return IntKey(i);
            }
        }
        if (store.GetFloat("Float", float.NaN) != generation + 0.5f)
        {
            return "Float";
        }
        return store.GetString("Text", "") == Text(generation) ? null : "Text";
    }

    private static string IntKey(int i) => "Key" + i.ToString(CultureInfo.InvariantCulture);

    private static string Text(int generation)
    {
        var digits = generation.ToString(CultureInfo.InvariantCulture);
        return digits + new string('ş', generation * 37 % 1500) + digits;
    }
}
