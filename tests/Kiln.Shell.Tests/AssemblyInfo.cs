// The engine world and the application facade are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
