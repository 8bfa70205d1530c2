namespace Akuru.Engine;

public enum LogLevel { Debug, Info, Warn, Error }

/// <summary>
/// The diagnostic log: plain lines with a time and level. Hosts add sinks (a file, the console); tests read
/// <see cref="Recent"/>. Failures the player must not see end here.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> sinks = new();
    private readonly Queue<string> recent = new();
    private readonly object gate = new();

    public int RecentCapacity { get; set; } = 500;

    public void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public IReadOnlyList<string> Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message, Exception? e = null) => Write(LogLevel.Warn, e == null ? message : $"{message}: {e.GetType().Name}: {e.Message}");
    public void Error(string message, Exception? e = null) => Write(LogLevel.Error, e == null ? message : $"{message}: {e}");

    public void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] targets;
        lock (gate)
        {
            recent.Enqueue(message);
            while (recent.Count > RecentCapacity) recent.Dequeue();
            targets = sinks.ToArray();
        }
        foreach (var s in targets)
        {
            try { s(level, message); }
            catch { /* a broken sink must not stop the game */ }
        }
    }

    public static Action<LogLevel, string> ConsoleSink(LogLevel minimum) => (level, message) =>
    {
        if (level >= minimum) Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
    };
}
