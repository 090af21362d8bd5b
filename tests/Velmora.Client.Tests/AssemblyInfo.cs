// Tests that run the game one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
