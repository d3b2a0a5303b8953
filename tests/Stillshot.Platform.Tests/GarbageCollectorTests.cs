using System.Runtime;

namespace Stillshot.Platform.Tests;

/// <summary>
/// The classes that count the bytes their thread allocates run beside the rest. Their counts are exact only while the
/// runtime collects without a background collector (the tests' build sets it): a background collection set off by
/// another class's garbage can add up to an allocation quantum to a thread that allocated nothing.
/// </summary>
public sealed class GarbageCollectorTests
{
    [Fact]
    public void The_tests_run_without_a_background_collector()
        => Assert.Equal(GCLatencyMode.Batch, GCSettings.LatencyMode);
}
