using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using CrowdBattle.Engine.Core;

namespace CrowdBattle.Engine.Services;

/// <summary>
/// Stored settings: float, integer and string values by key in a JSON file. Missing keys read as defaults. Every
/// write goes to a temporary file that is flushed and then renamed over the old one, so a crash never leaves a
/// half-written file. A corrupt file reads as defaults, is kept aside, and logs one warning.
/// </summary>
public sealed class Settings
{
    /// <summary>Environment variable that points the settings file elsewhere.</summary>
    public const string PathVariable = "CROWDBATTLE_SETTINGS";

    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public Settings(string path, Log? log = null)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>The default file: the variable's path if set, else a file in the user's data folder.</summary>
    public static string DefaultPath()
    {
        var overridePath = Environment.GetEnvironmentVariable(PathVariable);
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return overridePath;
        }

        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "CrowdBattle", "settings.json");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v)
        {
            // A value set in this run holds a float; one read from the file holds a JSON number.
            if (v.TryGetValue<float>(out var f))
            {
                return f;
            }

            if (v.TryGetValue<double>(out var d))
            {
                return (float)d;
            }

            if (v.TryGetValue<int>(out var i))
            {
                return i;
            }
        }

        return defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v)
        {
            if (v.TryGetValue<int>(out var i))
            {
                return i;
            }

            if (v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue)
            {
                return (int)d;
            }
        }

        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;

    /// <summary>Stores a float; NaN and infinities have no JSON form, so they are refused (logged) and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // Kept in memory it would make every later write of the file fail.
            _log?.Error($"Setting '{key}' was not stored: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            return;
        }

        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void SetInt(string key, int value)
    {
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void SetString(string key, string value)
    {
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void DeleteKey(string key)
    {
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

        try
        {
            var text = File.ReadAllText(FilePath);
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
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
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
