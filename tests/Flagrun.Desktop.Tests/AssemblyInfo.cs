// One raylib window per process and the engine's static state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
