// The engine keeps one runtime per process (time, tweens, tasks), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
