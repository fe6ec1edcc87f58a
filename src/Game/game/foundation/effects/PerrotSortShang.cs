using System.Numerics;
using Engine;

/// <summary>Marks a parrot sorting spot.</summary>
public class PerrotSortShang : Behaviour { }
