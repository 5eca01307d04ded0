using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace CrowdBattle.Game.Bench;

/// <summary>
/// `--smoke`: a short measured run of the steady-cap, crowd, fight, strike, reload, fog stage and fog manager benchmarks (figures printed). `--measure`: the same at full length.
/// Anything else goes to BenchmarkDotNet (for example `--filter *Crowd*`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var smoke = args.Contains("--smoke");
        if (smoke || args.Contains("--measure"))
        {
            new SteadyCapBenchmark().RunMeasured(smoke, Console.Out);
            new CrowdLatePassBenchmark().RunMeasured(smoke, Console.Out);
            new FightBenchmark().RunMeasured(smoke, Console.Out);
            new StrikesBenchmark().RunMeasured(smoke, Console.Out);
            new ReloadBenchmark().RunMeasured(smoke, Console.Out);
            new FogBenchmark().RunMeasured(smoke, Console.Out);
            new FogManagerBenchmark().RunMeasured(smoke, Console.Out);
            return 0;
        }

        var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        new SteadyCapBenchmark().RunMeasured(smoke: false, Console.Out);
        new CrowdLatePassBenchmark().RunMeasured(smoke: false, Console.Out);
        new FightBenchmark().RunMeasured(smoke: false, Console.Out);
        new StrikesBenchmark().RunMeasured(smoke: false, Console.Out);
        new ReloadBenchmark().RunMeasured(smoke: false, Console.Out);
        new FogBenchmark().RunMeasured(smoke: false, Console.Out);
        new FogManagerBenchmark().RunMeasured(smoke: false, Console.Out);
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }
}
