// The game's managers keep class-wide instance slots, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
