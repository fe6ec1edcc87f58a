namespace Engine;

/// <summary>How a texture is sampled when drawn larger or smaller than its pixels.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }
