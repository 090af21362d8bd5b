// Tests drive the one running Game (Game.Current), so they must not run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
