// Tests that run the game in this process share its class-level state (and the process's environment
// and console): they stay in the assembly's one default collection and run one at a time. A class whose
// tests only drive child processes (windows, command lines, packages), each with its own display, folders
// and ports, names a collection of its own, [Collection(nameof(ThatClass))], and so runs beside the rest.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
