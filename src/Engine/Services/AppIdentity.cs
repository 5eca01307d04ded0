namespace Engine.Services;

/// <summary>
/// The program as the engine's services know it: its name names the folder of its files in the user's data folder
/// and prefixes the environment variables that point them elsewhere (a program "My App" reads MY_APP_SETTINGS).
/// The program gives it to the world; environment look-ups can be given too, so tests need not change the process's.
/// </summary>
public sealed class AppIdentity
{
    /// <summary>The name of a world whose program gave none.</summary>
    public const string UnnamedName = "Engine";

    private readonly Func<string, string?> _environment;

    public AppIdentity(string name, Func<string, string?>? environment = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _environment = environment ?? Environment.GetEnvironmentVariable;
        var prefix = new char[name.Length];
        for (var i = 0; i < name.Length; i++)
        {
            prefix[i] = char.IsAsciiLetterOrDigit(name[i]) ? char.ToUpperInvariant(name[i]) : '_';
        }

        VariablePrefix = new string(prefix);
    }

    public string Name { get; }

    /// <summary>The name in capitals, anything but letters and digits as '_'.</summary>
    public string VariablePrefix { get; }

    /// <summary>The full name of the program's variable <paramref name="what"/> (PREFIX_WHAT).</summary>
    public string VariableName(string what) => VariablePrefix + "_" + what;

    /// <summary>The variable's value, or null when it is unset or blank.</summary>
    public string? Variable(string what)
    {
        var value = _environment(VariableName(what));
        return string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>The program's folder in the user's data folder.</summary>
    public string DataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, Name);
    }
}
