using System.Numerics;
using Engine;
using Vumo;

/// <summary>What the scales do with a new piece: keep it, keep it and pack (the weight is reached), or throw it away.</summary>
public enum PieceFate { Stays, Complete, Bucket }
