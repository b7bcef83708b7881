/*
 * Turns each message into one LogEntry, hands it to the registered sinks, then prints it if the
 * console switch and minimum level allow. Info, Warning and Error are shorthands for Write, which
 * does the work on the caller's thread. Gate guards the shared sink list; the console settings are
 * read without it.
 */
namespace RiziVari.Runtime.Logging;

/// <summary>
/// Declared in rising severity, because Write compares levels with &lt;; reordering would change
/// what the console drops.
/// </summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the log, with the object it is about when there is one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>Console logging with levels; tests and the desktop host can add sinks.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Sinks = new();

    /// <summary>When false nothing reaches the console (sinks still get every entry).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        // Takes out one matching registration, so a sink added twice needs two removals; an
        // unknown sink is ignored.
        lock (Gate) Sinks.Remove(sink);
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        Action<LogEntry>[] sinks;
        // The copy lets sinks run outside the lock and add or remove sinks without disturbing this
        // loop; such changes apply from the next entry.
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var sink in sinks) sink(entry);
        if (!WriteToConsole || level < MinimumConsoleLevel) return;
        var text = context is null ? message : $"{message} ({Describe(context)})";
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
        else Console.Out.WriteLine(prefix + text);
    }

    /// <summary>
    /// A component reads as owner/type, such as "Ball/Collider", or as its type alone when it has
    /// no owner.
    /// </summary>
    private static string Describe(object context) => context switch
    {
        SceneObject o => o.Name,
        Component c => c.SceneObject is { } owner ? $"{owner.Name}/{c.GetType().Name}" : c.GetType().Name,
        _ => context.ToString() ?? "",
    };
}
