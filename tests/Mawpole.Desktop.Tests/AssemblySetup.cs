// The desktop tests start the game's process and share the engine's static world when they
// call into it directly, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
