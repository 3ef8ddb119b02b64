// The engine world, the application facade and the native window are process-wide: the tests of this
// assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
