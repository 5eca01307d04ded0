namespace Engine.Services;

/// <summary>Text files shipped with the program, loaded by path without extension (for example "TextFiles/names").</summary>
public sealed class TextResources
{
    public TextResources(string? root = null) => Root = root ?? Path.Combine(AppContext.BaseDirectory, "Resources");

    public string Root { get; }

    /// <summary>The file's text, or null when there is no such resource. Paths cannot leave the resource folder.</summary>
    public string? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
        {
            return null;
        }

        // Without its own trailing separator, so that a root given as "Resources/" still holds its files.
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Root));
        foreach (var candidate in new[] { path + ".txt", path })
        {
            var full = Path.GetFullPath(Path.Combine(rootFull, candidate));
            if (!full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return null;
            }

            if (File.Exists(full))
            {
                return File.ReadAllText(full);
            }
        }

        return null;
    }
}
