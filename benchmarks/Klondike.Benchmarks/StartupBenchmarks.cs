using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Klondike.Art;
using Klondike.Engine.Audio;
using Klondike.Sound;

namespace Klondike.Benchmarks;

/// <summary>
/// What the game generates at start-up, each held to <see cref="StartupBudget.Milliseconds"/>: once as the game pays
/// it, the first call in a fresh process, and once warm.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, iterationCount: 1, id: "FirstCall")]
[SimpleJob(id: "Warm")]
[BenchmarkCategory(StartupBudget.Category)]
public class StartupBenchmarks
{
    [Benchmark]
    public ArtLibrary ArtLibraryCreate() => ArtLibrary.Create();

    [Benchmark]
    public IReadOnlyList<AudioClip> SoundLibraryCreate() => SoundLibrary.Create();
}
