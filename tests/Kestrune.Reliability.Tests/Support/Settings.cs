using System.Globalization;

namespace Kestrune.Reliability.Tests.Support;

/// <summary>Environment switches that make the long tests run long; each has a short default.</summary>
internal static class Settings
{
    public static int Int(string name, int defaultValue) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : defaultValue;
}
