namespace Engine.Core;

/// <summary>The engine's log: info, warnings and errors, kept for tests and handed to any listener.</summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>Every line written since the last <see cref="Clear"/>; bounded so a noisy run cannot grow without limit.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public int Capacity { get; set; } = 10_000;

    /// <summary>Called for every line, for example to print it.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Clear() => _entries.Clear();

    public int Count(LogLevel level)
    {
        var n = 0;
        foreach (var e in _entries)
        {
            if (e.Level == level)
            {
                n++;
            }
        }

        return n;
    }

    private void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (_entries.Count >= Capacity)
        {
            // Drop the oldest tenth at once, so a storm of lines does not shift the whole list for each one.
            _entries.RemoveRange(0, Math.Min(_entries.Count, Math.Max(1, Capacity / 10)));
        }

        _entries.Add(entry);
        Written?.Invoke(entry);
    }
}
