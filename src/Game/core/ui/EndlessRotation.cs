using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// Spins its object by a fixed step every frame (progress indicators). The step does not follow the frame time or
/// the time scale, so it keeps turning while the game is paused.
/// </summary>
public class EndlessRotation : Behaviour, IUpdate
{
    /// <summary>Euler angles in degrees per frame.</summary>
    public Vector3 current_speed = new(0, 0, 1);
    public Quaternion rotate_per_frame = Quaternion.Identity;

    public Vector3 speed
    {
        get => current_speed;
        set
        {
            current_speed = value;
            rotate_per_frame = Transform.FromEuler(value);
        }
    }

    protected override void Awake() => speed = current_speed;

    public void Update() => Transform.LocalRotation *= rotate_per_frame;
}
