using System.Globalization;
using Kestrune.Engine.Services;

namespace Kestrune.StoreWriter;

/// <summary>
/// A child process for the crash tests: opens the real preferences store, then saves one write generation
/// after another until it is killed. Every key of a generation carries the generation's number, so a file
/// that mixes two generations, or holds half of one, shows at once.
/// </summary>
/// <remarks>
/// Usage: Kestrune.StoreWriter PREFS_FILE. Prints "ready G" with the generation it found, then "saved G"
/// after each save returns. Exits 3 when the store it opened was not whole, which the parent counts as a fault.
/// </remarks>
public static class Program
{
    public const string GenerationKey = "Generation";
    public const int IntKeys = 24;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Kestrune.StoreWriter PREFS_FILE");
            return 2;
        }
        var log = new StandardErrorLog();
        var store = new FilePreferences(args[0], log);
        var generation = store.GetInt(GenerationKey, 0);
        if (store.SetAsidePath is not null || Generation.FindMismatch(store, generation) is not null)
        {
            Console.Error.WriteLine($"the store opened torn at generation {generation}");
            return 3;
        }
        Console.Out.WriteLine("ready " + generation.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            generation++;
            Generation.Write(store, generation);
            store.Save();
            if (!store.IsPersistent)
            {
                Console.Error.WriteLine("the store could not be written");
                return 4;
            }
            Console.Out.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
        }
    }
}
