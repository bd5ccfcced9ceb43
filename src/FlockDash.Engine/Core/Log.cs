/*
 * Turns each message into an entry stamped with the current frame, then hands it to a bounded
 * in-memory tail, the console, a file and event subscribers, in that order. Write is the one path
 * for this: the once-only variant filters by key before calling it, and the static facade forwards
 * to the current context's log. The warning and error counters cover the log's whole life, while
 * searches see only what the tail still holds.
 */
namespace FlockDash.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The engine log of one context: console, a log file in the data folder and an in-memory tail.</summary>
public sealed class EngineLog : IDisposable
{
    private const int TailCapacity = 2000;
    private readonly Queue<LogEntry> _tail = new();
    private readonly HashSet<string> _onceKeys = new();
    private readonly bool _toConsole;
    private StreamWriter? _file;
    private readonly Func<int> _frame;

    /// <summary>Raised for every line, on the thread that logged it (the main thread in practice).</summary>
    public event Action<LogEntry>? Logged;

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    internal EngineLog(bool toConsole, string? filePath, Func<int> frame)
    {
        _toConsole = toConsole;
        _frame = frame;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                // Create mode empties a log left by an earlier run, read sharing lets other
                // programs open the file meanwhile, and auto-flush pushes out each line as it is
                // written.
                _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[warning] Log: cannot write the log file {filePath}: {e.Message}");
            }
        }
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<LogEntry> Tail => _tail;

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame());
        if (level == LogLevel.Warning) WarningCount++;
        if (level == LogLevel.Error) ErrorCount++;
        // Makes room first, so the queue never exceeds 2000: entry 2001 pushes out entry 1.
        if (_tail.Count == TailCapacity) _tail.Dequeue();
        _tail.Enqueue(entry);
        var line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => "[info] " + message,
        };
        if (_toConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        // An I/O failure, such as a full disk, ends file logging for this context; the console and
        // tail carry on.
        try { _file?.WriteLine(line); }
        catch (IOException) { _file = null; }
        Logged?.Invoke(entry);
    }

    /// <summary>Logs the message only the first time this key is seen in this context.</summary>
    public bool WriteOnce(LogLevel level, string key, string message)
    {
        // The key alone decides: a repeat with another level or message is dropped too.
        if (!_onceKeys.Add(key)) return false;
        Write(level, message);
        return true;
    }

    /// <summary>
    /// Case-sensitive, and compared with the bare message, without its level prefix.
    /// </summary>
    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var e in _tail)
            if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>Static facade over the current context's log.</summary>
public static class Log
{
    public static void Info(string message) => Current?.Write(LogLevel.Info, message);
    public static void Warning(string message) => Current?.Write(LogLevel.Warning, message);
    public static void Error(string message) => Current?.Write(LogLevel.Error, message);
    public static void WarningOnce(string key, string message) => Current?.WriteOnce(LogLevel.Warning, key, message);
    public static void InfoOnce(string key, string message) => Current?.WriteOnce(LogLevel.Info, key, message);

    /// <summary>
    /// Null without a context, or while its constructor has yet to assign the log, so facade calls
    /// then do nothing instead of throwing.
    /// </summary>
    private static EngineLog? Current => EngineContext.HasCurrent ? EngineContext.Current.Log : null;
}
