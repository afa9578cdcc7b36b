// each window test starts its own virtual display and game; one at a time keeps them from tripping over each other
[assembly: CollectionBehavior(DisableTestParallelization = true)]
