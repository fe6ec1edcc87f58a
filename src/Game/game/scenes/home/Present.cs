using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The gift box of the home-coming. It is carried in closed (or, when no gift is due, as a plain parcel), handed
/// over, shakes until the child taps it, opens with one of four gifts inside, and ends the home-coming 5 s later.
/// A tap counts only on the box's own object, only once it is armed, and only once.
/// </summary>
public sealed class Present : Behaviour
{
    public const string openClip = "OpenBox", idleClip = "Idle", sound = "tadam6";
    /// <summary>The gifts' skins: "3" (a toy robot), "4" (a ball), "5" (a teddy bear), "6" (sweets).</summary>
    public const int firstSkin = 3, lastSkin = 6;
    public const float armDelay = 0.6f, endDelay = 5f;

    public bool isActive;
    public SkeletonAnimation? skeleton;
    public Tween? scale;
    public SceneObject? fx;
    public SceneObject? pack;

    /// <summary>The skin it opened with; null while closed.</summary>
    public string? OpenedSkin { get; private set; }

    private Tween? arming, ending;

    protected override void OnEnable() => Gestures.TouchDown += OnTouchDown;

    protected override void OnDisable() => Gestures.TouchDown -= OnTouchDown;

    protected override void OnDestroy()
    {
        scale?.Kill();
        arming?.Kill();
        ending?.Kill();
    }

    /// <summary>Shows the box when a gift is due, else the closed parcel.</summary>
    public void Init(bool active)
    {
        skeleton?.Object.SetActive(active);
        pack?.SetActive(!active);
    }

    /// <summary>Arms the box: it starts shaking, glows and takes a tap.</summary>
    public void Active()
    {
        arming?.Kill();
        arming = Tween.DelayedCall(armDelay, () =>
        {
            arming = null;
            scale?.Kill();
            scale = Transform.DoShakeScale(1f, new Vector3(1.3f, 1.3f, 0), 5, 90f, false).SetLoops(-1);
            fx?.SetActive(true);
            isActive = true;
        }, ignoreTimeScale: true);
    }

    private void OnTouchDown(Gesture g)
    {
        if (!isActive || g.PickedObject != Object) return;
        isActive = false;
        Open();
    }

    private void Open()
    {
        OpenedSkin = Rng.Range(firstSkin, lastSkin + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        scale?.Kill();
        scale = null;
        Transform.LocalScale = Vector3.One;
        skeleton?.Skeleton?.SetSkin(OpenedSkin);
        skeleton?.AnimationState?.SetAnimation(0, openClip, false);
        skeleton?.AnimationState?.AddAnimation(0, idleClip, false, 0);
        AudioController.PlaySound(sound, StreamGroup.FX);
        ending = Tween.DelayedCall(endDelay, () =>
        {
            ending = null;
            HomeBackPlayground.Instance?.End();
            Transform.DoMove(new Vector3(20, 0, 0), 0.5f).SetTarget(Transform).OnComplete(() =>
            {
                if (fx.IsAlive() && fx!.GetComponent<SpriteRenderer>() is { } glow) glow.DoFade(0f, 0.5f).SetTarget(fx.Transform);
            });
        }, ignoreTimeScale: true);
    }
}
