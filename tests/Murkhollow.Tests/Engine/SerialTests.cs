// The engine keeps one current runtime per process (objects register with it as they are made), so tests
// that build scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
