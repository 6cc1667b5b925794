// Each test starts the game in its own window; one at a time keeps them from fighting over the display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
