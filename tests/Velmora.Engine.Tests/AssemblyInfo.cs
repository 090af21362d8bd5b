// Tests share the process-wide Game.Current and the device log: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
