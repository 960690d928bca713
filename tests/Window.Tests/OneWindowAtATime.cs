// The window tests share one display, its keyboard focus and its pointer: two at once would
// type into each other's windows and photograph each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
