using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Engine.Bench;

/// <summary>
/// `--smoke`: a short measured run of every benchmark (figures printed). `--measure`: the same at full length.
/// Anything else goes to BenchmarkDotNet (for example `--filter *Frame*`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var smoke = args.Contains("--smoke");
        if (smoke || args.Contains("--measure"))
        {
            foreach (var run in SmokeRuns())
            {
                run.RunMeasured(smoke, Console.Out);
            }

            return 0;
        }

        // In process: no generated project to build, so the run needs nothing beyond this build.
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        // The plain measurement as well: bytes counted on this thread over the steady-state frames only.
        foreach (var run in SmokeRuns())
        {
            run.RunMeasured(smoke: false, Console.Out);
        }

        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }

    private static IEnumerable<ISmokeRun> SmokeRuns()
    {
        foreach (var type in typeof(Program).Assembly.GetTypes().OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            if (typeof(ISmokeRun).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
            {
                yield return (ISmokeRun)Activator.CreateInstance(type)!;
            }
        }
    }
}
