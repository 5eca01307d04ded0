namespace Engine.Bench;

/// <summary>
/// A benchmark that can also run as a short smoke run (`-- --smoke`), printing its figures, so it does not rot.
/// Program finds every implementation by reflection: a new benchmark only adds its own file.
/// </summary>
public interface ISmokeRun
{
    /// <summary>Runs a short or a full measurement and writes its figures, one per line.</summary>
    void RunMeasured(bool smoke, TextWriter output);
}
