using PadDeck.Tests.Harness;

// Desk tests run side by side, each class in its own collection; everything else in this process
// one test at a time (see Harness/TestCollections.cs). A desk test's app, screen and sound server
// are busy processes, so only a few run at once.
[assembly: CollectionBehavior("PadDeck.Tests.Harness.TestCollections", "PadDeck.Tests", MaxParallelThreads = 4)]
[assembly: OneSceneAtATime]
