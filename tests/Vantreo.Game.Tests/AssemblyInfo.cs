// game components publish static instances and the engine log is process-wide: run game tests one at a time
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
