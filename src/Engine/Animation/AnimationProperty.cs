using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>What a track drives on the object at its path.</summary>
public enum AnimationProperty { Sprite, Active, Position, Rotation, Scale, Color }
