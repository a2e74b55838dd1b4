// Game code keeps scene singletons in static fields, as the game does; tests must not share them across threads.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
