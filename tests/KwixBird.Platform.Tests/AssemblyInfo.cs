// Class-wide engine state outlives scene loads, so hosts must run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
