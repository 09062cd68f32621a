using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>A 3D trigger area that removes whatever enters it, whatever its tag.</summary>
public sealed class DestroyObjectOnTrigger : Behaviour
{
    /// <summary>Called by the 3D world when an object enters the area.</summary>
    public void OnTriggerEnter3D(GameObject other) => GameObject.Destroy(other);
}
