// Tests that run the game share Game.Current, the static session and the device log: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
