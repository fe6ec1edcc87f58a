using System.Numerics;

namespace Engine;

/// <summary>Which axes a path moves in. Only full 3D exists: the path is followed as given, with no orientation.</summary>
public enum PathMode { Full3D }
