using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Vantorel.Testing;

/// <summary>Which shard of its suite this test assembly runs: its index and the number of shards.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class TestShardAttribute : Attribute
{
    public TestShardAttribute(string index, string count)
    {
        Index = int.Parse(index, CultureInfo.InvariantCulture);
        Count = int.Parse(count, CultureInfo.InvariantCulture);
    }

    public int Index { get; }
    public int Count { get; }
}

/// <summary>A long test class (measured) that runs in the shard named here, so that no shard waits on two of them.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class PinnedTestClassAttribute : Attribute
{
    public PinnedTestClassAttribute(string fullName, int shard) => (FullName, Shard) = (fullName, shard);

    public string FullName { get; }
    public int Shard { get; }
}

/// <summary>
/// A suite runs in several processes at once: each of its test projects compiles the same tests and runs the
/// classes of its own shard (one process cannot run them side by side: the engine's current world, the platform
/// stand-ins and the game's statics are one per process). A class goes to the shard it is pinned to, or else to the
/// one a stable hash of its name picks among the shards after the first (the first is left to pinned classes).
/// </summary>
public static class TestShards
{
    private static readonly Assembly Suite = typeof(TestShards).Assembly;

    public static IReadOnlyDictionary<string, int> Pinned { get; } =
        Suite.GetCustomAttributes<PinnedTestClassAttribute>().ToDictionary(p => p.FullName, p => p.Shard, StringComparer.Ordinal);

    /// <summary>This assembly's shard, or null when it runs every class.</summary>
    public static TestShardAttribute? Current { get; } = Suite.GetCustomAttribute<TestShardAttribute>();

    /// <summary>The shard that runs the class named <paramref name="fullName"/> among <paramref name="count"/>.</summary>
    public static int ShardOf(string fullName, int count)
    {
        if (count <= 1) return 0;
        if (Pinned.TryGetValue(fullName, out int pinned)) return pinned % count;
        uint hash = 2166136261;
        foreach (char c in fullName) hash = (hash ^ c) * 16777619;
        return 1 + (int)(hash % (uint)(count - 1));
    }
}

/// <summary>xunit's own framework, finding in each class only the tests of this assembly's shard.</summary>
public sealed class ShardedTestFramework : XunitTestFramework
{
    public ShardedTestFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo)
        => new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Discoverer : XunitTestFrameworkDiscoverer
    {
        public Discoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyInfo, sourceProvider, diagnosticMessageSink) { }

        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            var shard = TestShards.Current;
            if (shard is not null && TestShards.ShardOf(testClass.Class.Name, shard.Count) != shard.Index) return true;
            return base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
        }
    }
}
