// The class-wide state of the game (level parameters, the settings object, the log) belongs
// to the running host, and one host runs at a time in a process: the game tests run one
// after another, each starting its own host.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
