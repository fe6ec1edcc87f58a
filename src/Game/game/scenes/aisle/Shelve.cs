using System.Numerics;
using Engine;

/// <summary>Marks a shelf object; no behaviour of its own.</summary>
public class Shelve : Behaviour { }
