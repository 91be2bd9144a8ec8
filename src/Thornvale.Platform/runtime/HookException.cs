namespace Thornvale.Platform;

/// <summary>A hook of a component threw while the runtime was set to pass errors on.</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
