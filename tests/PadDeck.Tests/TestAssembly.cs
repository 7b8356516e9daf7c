// Components publish themselves in static fields (the current runner, the add-sounds panel, the
// advert facade), as the app has one scene open at a time. Tests that open scenes would replace
// each other's if they ran side by side, so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
