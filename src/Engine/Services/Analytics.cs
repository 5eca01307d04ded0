using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Services;

/// <summary>
/// The analytics stand-in: reported events wait in a buffer; a send appends them as JSON lines to a local file.
/// The file is only ever appended to. A failed write is logged and the events stay buffered for the next send.
/// </summary>
public sealed class Analytics : WorldSystem
{
    /// <summary>Most events kept while sends keep failing; the oldest go first.</summary>
    public const int BufferCapacity = 1000;

    private readonly World _world;
    private readonly List<AnalyticsEvent> _buffer = [];

    /// <summary>Writes to <paramref name="path"/>, or by default to "analytics.jsonl" beside the world's stored settings.</summary>
    public Analytics(World world, string? path = null)
    {
        _world = world;
        FilePath = path ?? DefaultPath(world.Settings.FilePath);
    }

    public string FilePath { get; }

    /// <summary>Events reported but not yet written.</summary>
    public IReadOnlyList<AnalyticsEvent> Pending => _buffer;

    /// <summary>Events written to the file since this service was made.</summary>
    public int SentCount { get; private set; }

    /// <summary>The default file for stored settings at <paramref name="settingsPath"/>: one beside it.</summary>
    public static string DefaultPath(string settingsPath)
    {
        var settingsDir = Path.GetDirectoryName(Path.GetFullPath(settingsPath)) ?? ".";
        return Path.Combine(settingsDir, "analytics.jsonl");
    }

    /// <summary>Buffers an event; the parameters are copied, so the caller may reuse its list.</summary>
    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var copy = new KeyValuePair<string, object>[parameters.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = parameters[i];
        }

        if (_buffer.Count >= BufferCapacity)
        {
            _buffer.RemoveAt(0);
        }

        _buffer.Add(new AnalyticsEvent(name, copy, _world.Time.Clock()));
    }

    /// <summary>Appends every buffered event to the file. Returns false (and logs) when the write failed.</summary>
    public bool SendEvents()
    {
        if (_buffer.Count == 0)
        {
            return true;
        }

        var text = new StringBuilder();
        foreach (var e in _buffer)
        {
            text.Append(ToJsonLine(e)).Append('\n');
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (stream.Length > 0)
            {
                // A line cut short by a crash must not swallow the first new event.
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n')
                {
                    text.Insert(0, '\n');
                }
            }

            stream.Seek(0, SeekOrigin.End);
            var bytes = Encoding.UTF8.GetBytes(text.ToString());
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _world.Log.Error($"Analytics events could not be written to '{FilePath}': {e.Message}");
            return false;
        }

        SentCount += _buffer.Count;
        _buffer.Clear();
        return true;
    }

    /// <summary>The JSON line of one event: name, parameters in order, and the local time it was reported.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var memory = new MemoryStream();
        using (var writer = new Utf8JsonWriter(memory))
        {
            writer.WriteStartObject();
            writer.WriteString("event", e.Name);
            writer.WriteString("time", e.Time.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture));
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in e.Parameters)
            {
                switch (value)
                {
                    case int i:
                        writer.WriteNumber(key, i);
                        break;
                    case long l:
                        writer.WriteNumber(key, l);
                        break;
                    case float f when float.IsFinite(f):
                        writer.WriteNumber(key, f);
                        break;
                    case double d when double.IsFinite(d):
                        writer.WriteNumber(key, d);
                        break;
                    case bool b:
                        writer.WriteBoolean(key, b);
                        break;
                    case null:
                        writer.WriteNull(key);
                        break;
                    default:
                        writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(memory.ToArray());
    }
}
