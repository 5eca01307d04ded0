using System.Diagnostics;
using System.Globalization;

namespace Engine.Services;

/// <summary>
/// A folder of its own in the system's temporary directory, named after the given prefix and this process, removed
/// when disposed or, failing that, when the process exits. Making one also removes the folders of the same prefix left
/// by processes that no longer run (a run that was killed or crashed).
/// </summary>
public sealed class TemporaryFolder : IDisposable
{
    private readonly EventHandler _onExit;
    private bool _disposed;

    /// <param name="prefix">The start of the folder's name, for example the program's name and what the folder is for.</param>
    public TemporaryFolder(string prefix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(prefix);
        Prefix = prefix;
        var root = System.IO.Path.GetTempPath();
        RemoveLeftovers(root, prefix);
        Path = System.IO.Path.Combine(root, $"{prefix}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
        _onExit = (_, _) => Delete();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    public string Prefix { get; }

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        Delete();
    }

    private void Delete() => TryDelete(Path);

    private static void RemoveLeftovers(string root, string prefix)
    {
        string[] candidates;
        try
        {
            candidates = Directory.GetDirectories(root, prefix + "-*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var dir in candidates)
        {
            // The name goes on with the owner's process id, then (in older names) nothing, or a dash and more.
            var rest = System.IO.Path.GetFileName(dir).AsSpan(prefix.Length + 1);
            var dash = rest.IndexOf('-');
            if (int.TryParse(dash < 0 ? rest : rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid))
            {
                TryDelete(dir);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open elsewhere: the next run's sweep, or the system, removes it later.
        }
    }
}
