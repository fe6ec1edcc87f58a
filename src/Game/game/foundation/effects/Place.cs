using System.Numerics;
using Engine;

/// <summary>Marks a place.</summary>
public class Place : Behaviour { }
