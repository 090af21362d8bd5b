// The engine has one current game per process; tests that run frames must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
