namespace Thornvale;

/// <summary>The bytes are not a stream this reader accepts; never leaves the save reader.</summary>
internal sealed class NrbfFormatException(string message) : Exception(message);
