using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Services;

/// <summary>
/// Stored settings: float, integer and string values by key in a JSON file. Missing keys read as defaults. Every
/// write goes to a temporary file that is flushed and then renamed over the old one, so a crash never leaves a
/// half-written file. A corrupt file reads as defaults, is kept aside, and logs one warning. A file that exists but
/// cannot be read logs one error and is left alone: the run plays on defaults in memory and never writes over it. A
/// stored value that is not a finite number of the type asked for reads as missing, with one warning naming its key.
/// </summary>
public sealed class Settings
{
    /// <summary>The program's variable (see <see cref="AppIdentity"/>) that points the settings file elsewhere.</summary>
    public const string PathVariable = "SETTINGS";

    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;

    // Keys already warned about, so a bad value read every match logs once.
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    // Set when the file could not be read: writing would replace progress this run never saw.
    private bool _readOnly;

    public Settings(string path, Log? log = null)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>The program's default file: its variable's path if set, else a file in its data folder.</summary>
    public static string DefaultPath(AppIdentity app) => app.Variable(PathVariable) ?? Path.Combine(app.DataFolder(), "settings.json");

    public bool HasKey(string key) => _values.ContainsKey(key);

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var node))
        {
            return defaultValue;
        }

        // A number in the file may lie beyond a float (4e38) or even a double (1e400, read as infinite).
        return TryNumber(node, out var d) && float.IsFinite((float)d) ? (float)d : Unusable(key, node, "a finite float", defaultValue);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var node))
        {
            return defaultValue;
        }

        return TryNumber(node, out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue
            ? (int)d
            : Unusable(key, node, "a whole number in the integer range", defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var node))
        {
            return defaultValue;
        }

        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : Unusable(key, node, "a string", defaultValue);
    }

    /// <summary>Stores a float; NaN and infinities have no JSON form, so they are refused (logged) and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // Kept in memory it would make every later write of the file fail.
            _log?.Error($"Setting '{key}' was not stored: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            return;
        }

        _warned.Remove(key);
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void SetInt(string key, int value)
    {
        _warned.Remove(key);
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void SetString(string key, string value)
    {
        _warned.Remove(key);
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void DeleteKey(string key)
    {
        _warned.Remove(key);
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            RecoverUnrenamedWrite();
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is known of its content, so it is not corrupt: moving it aside or writing over it would lose
            // the progress it may hold.
            _readOnly = true;
            _log?.Error($"Settings file '{FilePath}' could not be read ({e.Message}); it is left as it is, defaults are used and nothing is stored in this run.");
            return;
        }

        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj)
            {
                throw new JsonException("the top level is not an object");
            }

            foreach (var (key, value) in obj)
            {
                _values[key] = value?.DeepClone();
            }
        }
        // A key written twice is an ArgumentException of the JSON object, not a JsonException.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside);
                _log?.Warning($"Settings file '{FilePath}' could not be read ({e.Message}); it was kept as '{aside}' and defaults are used.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"Settings file '{FilePath}' could not be read ({e.Message}) nor moved aside; defaults are used.");
            }
        }
    }

    // A value set in this run holds the type it was set with; one read from the file holds a JSON number.
    private static bool TryNumber(JsonNode? node, out double number)
    {
        number = 0;
        if (node is not JsonValue v)
        {
            return false;
        }

        // Whole numbers first, so a large count is not rounded through a float.
        if (v.TryGetValue<int>(out var i))
        {
            number = i;
        }
        else if (!v.TryGetValue(out number))
        {
            if (!v.TryGetValue<float>(out var f))
            {
                return false;
            }

            number = f;
        }

        return double.IsFinite(number);
    }

    private T Unusable<T>(string key, JsonNode? node, string expected, T defaultValue)
    {
        if (_warned.Add(key))
        {
            var stored = node?.ToJsonString() ?? "null";
            _log?.Warning($"Setting '{key}' holds {stored}, not {expected}; it reads as missing.");
        }

        return defaultValue;
    }

    // A crash between the temporary file's flush and its rename, on the very first write, leaves only the
    // temporary file; when it is whole it holds the last values written.
    private void RecoverUnrenamedWrite()
    {
        var temp = FilePath + ".tmp";
        try
        {
            if (File.Exists(temp) && JsonNode.Parse(File.ReadAllText(temp)) is JsonObject obj)
            {
                foreach (var (key, value) in obj)
                {
                    _values[key] = value?.DeepClone();
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // A torn temporary file is what the atomic write protects against: ignore it.
            _values.Clear();
        }
    }

    private void Save()
    {
        if (_readOnly)
        {
            return;
        }

        var obj = new JsonObject();
        foreach (var (key, value) in _values)
        {
            obj[key] = value?.DeepClone();
        }

        var temp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, obj, JsonOptions);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            // The old file stays as it was; the value is kept in memory for this run.
            _log?.Error($"Settings could not be written to '{FilePath}': {e.Message}");
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
}
