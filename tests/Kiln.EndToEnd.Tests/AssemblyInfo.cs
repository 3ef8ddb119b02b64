// The client keeps process-wide state (one world, one facade), so its runs here go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
