using System.Runtime.CompilerServices;

namespace Thornvale.Tests;

/// <summary>Points the default data folder at a temporary one, so no test can write into the player's own saves.</summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Redirect()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"thornvale-tests-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("THORNVALE_DATA", folder);
    }
}
