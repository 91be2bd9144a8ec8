using System.Runtime.CompilerServices;

namespace Thornvale.Tests;

/// <summary>Points the default data folder at a temporary one, so no test can write into the player's own saves.</summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Redirect()
    {
        var folder = Directory.CreateTempSubdirectory("thornvale-tests-").FullName;
        Environment.SetEnvironmentVariable("THORNVALE_DATA", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        };
    }
}
