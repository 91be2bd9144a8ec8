namespace Thornvale.Platform;

/// <summary>Single plain-text lines at two levels, to standard error.</summary>
public static class Log
{
    /// <summary>Tests swap the sink to capture lines; the game writes to standard error.</summary>
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string message) => Write("INFO", message);

    public static void Error(string message) => Write("ERROR", message);

    private static void Write(string level, string message)
    {
        // One line per entry, whatever the message carries.
        var flat = message.Replace('\r', ' ').Replace('\n', ' ');
        Sink($"{level}: {flat}");
    }
}
