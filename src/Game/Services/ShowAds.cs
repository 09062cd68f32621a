using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>Marks the camera of a match scene; the match controller looks it up.</summary>
public sealed class ShowAds : Behaviour
{
}
