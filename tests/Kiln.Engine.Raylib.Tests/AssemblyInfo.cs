// The native library keeps one window and one audio device per process, and its set-up is not safe
// to run from two threads at once: the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
