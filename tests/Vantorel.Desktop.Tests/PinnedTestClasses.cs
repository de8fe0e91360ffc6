using Vantorel.Testing;

// The desktop tests' two longest classes that make the game's world in the test process (two minutes each,
// measured) share the first shard; every other class is spread over the others (tests/Shared/TestSharding.cs).
[assembly: PinnedTestClass("Vantorel.Desktop.Tests.BadSaveTests", 0)]
[assembly: PinnedTestClass("Vantorel.Desktop.Tests.SaveKeepingTests", 0)]
[assembly: PinnedTestClass("Vantorel.Desktop.Tests.PopupSmokeTests1", 0)]
