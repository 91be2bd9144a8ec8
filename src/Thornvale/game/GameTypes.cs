using System.Runtime.CompilerServices;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Content files name game components by short type names; the engine finds them once the game's assembly is known.</summary>
internal static class GameTypes
{
    [ModuleInitializer]
    internal static void Register() => TypeNames.AddAssembly(typeof(GameTypes).Assembly);
}
