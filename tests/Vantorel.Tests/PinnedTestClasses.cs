using Vantorel.Testing;

// The game tests' long classes (a minute or more each, measured), one or two to a shard; the first shard runs the
// fuzz targets nearly alone (tests/Shared/TestSharding.cs).
[assembly: PinnedTestClass("Vantorel.Tests.Fuzz.FuzzTargetTests", 0)]
[assembly: PinnedTestClass("Vantorel.Tests.Services.LanguageSwitchTests", 1)]
[assembly: PinnedTestClass("Vantorel.Tests.Soak.SoakTests", 2)]
[assembly: PinnedTestClass("Vantorel.Tests.Services.TextFitTests", 3)]
[assembly: PinnedTestClass("Vantorel.Tests.GameScreens.EndOfStagePopupTests", 3)]
