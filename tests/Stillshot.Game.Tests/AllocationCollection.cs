namespace Stillshot.Game.Tests;

/// <summary>
/// Classes that count the bytes their thread allocates. The count is per thread, yet a collection that another
/// test's garbage sets off inside the measured window shows up in it, so these classes run on their own, after the
/// rest have run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation counts";
}
