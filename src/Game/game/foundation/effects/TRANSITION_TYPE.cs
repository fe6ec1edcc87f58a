using System.Numerics;
using Engine;

/// <summary>What a sprite transition changes.</summary>
public enum TRANSITION_TYPE
{
    TRANSITION_TYPE_POSITION = 0,
    TRANSITION_TYPE_ROTATION = 1,
    TRANSITION_TYPE_COLOR = 2,
    TRANSITION_TYPE_SCALE = 3,
}
