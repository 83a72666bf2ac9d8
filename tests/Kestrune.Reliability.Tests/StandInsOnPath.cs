using System.Runtime.CompilerServices;

namespace Kestrune.Reliability.Tests;

internal static class StandInsOnPath
{
    /// <summary>Before any test runs: every game started here, in this process or as a child, gets the stand-ins.</summary>
#pragma warning disable CA2255 // A test assembly's own start-up, which is what module initialisers are for here.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => StandInReminderCommands.Install();
}
