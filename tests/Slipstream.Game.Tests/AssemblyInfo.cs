// One game runtime is current per process, so tests that run frames must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
