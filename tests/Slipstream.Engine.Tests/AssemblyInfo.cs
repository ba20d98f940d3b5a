// The engine keeps one current runtime (and one current profile) per process, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
