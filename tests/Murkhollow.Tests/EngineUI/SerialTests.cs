// The engine keeps one current runtime per process (EngineRuntime.Current) and one input state, so tests that
// build runtimes must not run side by side: a runtime made by another test would take over in the middle of one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
