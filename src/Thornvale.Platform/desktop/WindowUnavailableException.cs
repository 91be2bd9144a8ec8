namespace Thornvale.Platform;

/// <summary>The system would not give the game a window (no display, no graphics driver); the message says so plainly.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
