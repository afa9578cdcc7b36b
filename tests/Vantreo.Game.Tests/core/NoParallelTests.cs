// the game's singletons (scene root, sound player, gas stations) are static: one test at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
