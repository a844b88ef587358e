// Every window test shares one virtual screen and takes pictures of all of it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
