namespace Prattfeld.Tests.Support;

/// <summary>
/// Tests that count the bytes their thread allocates run alone. While other threads allocate,
/// the runtime's count for this thread can jump by part of an allocation block with nothing
/// allocated here, so one such test in a busy parallel run saw 2,984 bytes from a loop that
/// makes none.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}
