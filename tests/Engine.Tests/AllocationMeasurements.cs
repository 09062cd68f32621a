namespace Prattfeld.Engine.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run alone. While other threads allocate,
/// the runtime's count for this thread can jump by part of an allocation block with nothing
/// allocated here, which made such tests fail now and then in a busy parallel run.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}
