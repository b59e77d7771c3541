// Game code keeps process-wide state (level parameters, the settings object, the log),
// so the game tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
