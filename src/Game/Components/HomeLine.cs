using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>Marks a home line in a scene; it has no behaviour of its own.</summary>
public sealed class HomeLine : Behaviour { }

/// <summary>Marks the on-screen control group of a scene; it has no behaviour of its own.</summary>
public sealed class CommonOnScreenControl : Behaviour { }
