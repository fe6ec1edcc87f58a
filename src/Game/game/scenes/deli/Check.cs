using System.Numerics;
using Engine;
using Vumo;

/// <summary>The printed label stuck on a package.</summary>
public sealed class Check : Behaviour
{
}
