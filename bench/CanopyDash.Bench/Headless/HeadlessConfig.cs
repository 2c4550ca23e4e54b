using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace CanopyDash.Bench.Headless;

/// <summary>
/// A short in-process job: the figures are for comparing changes, and in-process keeps the run to a
/// few minutes without building a separate benchmark project.
/// </summary>
public sealed class HeadlessConfig : ManualConfig
{
    public HeadlessConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(8)
            .WithId("Short"));
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}
