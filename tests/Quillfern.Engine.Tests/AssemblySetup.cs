// Engine test classes run side by side: every engine keeps its state on its own runtime, the current
// engine and the log listener belong to the test's own flow, and the process reset only touches what no
// engine test reads. Tests within one class still run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
