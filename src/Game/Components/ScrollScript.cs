using Prattfeld.Engine;
using Prattfeld.Tournament;

namespace Prattfeld.Components;

/// <summary>Ties a scrolling reel to the case that spins it; it has no behaviour of its own.</summary>
public sealed class ScrollScript : Behaviour
{
    public CaseScript? CS;
}
