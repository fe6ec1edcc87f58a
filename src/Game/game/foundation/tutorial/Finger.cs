using System.Numerics;
using Engine;

namespace Vumo_Tutorials;

/// <summary>
/// The hint hand: a pooled scene object with a skeletal animation whose origin is the fingertip. Hidden means
/// inactive; a hidden finger's skeleton does not advance, but clips can still be set on it, so a hint sets its
/// clip first and shows the finger when its tween starts.
///
/// Fingers die with the scene they were made in. Every operation on a destroyed finger does nothing, because a
/// scene controller may stop its hint while the scene that owned the finger is being torn down.
/// </summary>
public class Finger : Behaviour
{
    /// <summary>The finger's skeletal animation (on the same object in the template).</summary>
    public SkeletonAnimation? skeleton;

    private bool _avaliable = true;
    private Transform? _selfTransform;
    private Renderer2D? _selfMeshRenderer;

    public Transform SelfTransform
    {
        get => _selfTransform ??= Transform;
        set => _selfTransform = value;
    }

    /// <summary>Whether the pool may hand this finger out.</summary>
    public bool isAvaliable => _avaliable;

    private Renderer2D? MeshRenderer => _selfMeshRenderer ??= skeleton.IsAlive() ? skeleton : GetComponent<Renderer2D>();

    public void Show()
    {
        if (this) Object.SetActive(true);
    }

    public void Hide()
    {
        if (this) Object.SetActive(false);
    }

    /// <summary>Freezes the clip where it is.</summary>
    public void Pause()
    {
        if (skeleton.IsAlive()) skeleton!.TimeScale = 0f;
    }

    public void Resume()
    {
        if (skeleton.IsAlive()) skeleton!.TimeScale = 1f;
    }

    /// <summary>Back to the pool: available and hidden.</summary>
    public void Release()
    {
        _avaliable = true;
        Hide();
    }

    public void Occupy() => _avaliable = false;

    public void SetAnimation(FingerAnimations anim, FingerAnimations anim2 = FingerAnimations.None, bool loop = false)
        => SetAnimation(anim.ToString(), anim2 == FingerAnimations.None ? "" : anim2.ToString(), loop);

    public void SetAnimation(string anim, string anim2 = "", bool loop = false)
    {
        EnsureSkeleton();
        FingerUtils.SetSkeletonAnimation(skeleton.IsAlive() ? skeleton : null, anim, anim2, false, 0f, 0f, loop);
    }

    public void SetScale(float scale) => SetScale(new Vector3(scale, scale, scale));

    public void SetScale(Vector3 scale)
    {
        if (this) SelfTransform.LocalScale = scale;
    }

    /// <summary>The rotation in world space, as Euler angles in degrees.</summary>
    public void SetEulerAngle(Vector3 angles)
    {
        if (this) SelfTransform.EulerAngles = angles;
    }

    /// <summary>Makes the finger a child of <paramref name="parent"/>, keeping its world position.</summary>
    public void SetParent(Transform? parent)
    {
        if (this) SelfTransform.SetParent(parent, worldPositionStays: true);
    }

    /// <summary>Moves the finger to a world position (no snapping); <paramref name="callback"/> runs at the end.</summary>
    public Tween? MoveTo(Vector3 target, float moveTime, Ease moveEase, Action? callback = null)
    {
        if (!this) return null;
        return SelfTransform.DoMove(target, moveTime, snapping: false).SetEase(moveEase).SetTarget(this).OnComplete(callback);
    }

    public void SetSortingOrder(int order)
    {
        if (MeshRenderer is { } r && r) r.SortingOrder = order;
    }

    /// <summary>Sets the sorting layer by its index in the registered layers; an unknown index changes nothing.</summary>
    public void SetSortingLayer(int layerId)
    {
        if (MeshRenderer is not { } r || !r) return;
        var names = SortingLayers.Names;
        if (layerId < 0 || layerId >= names.Count)
        {
            Log.Warning("Finger: no sorting layer " + layerId + "; the layer stays " + r.SortingLayer + ".");
            return;
        }
        r.SortingLayer = names[layerId];
    }

    /// <summary>
    /// A finger made while a scene is being built wakes only when the build ends, and its skeleton is made when it
    /// wakes; a hint played before that still needs somewhere to set its clip.
    /// </summary>
    private void EnsureSkeleton()
    {
        if (skeleton.IsAlive() && skeleton!.AnimationState == null && skeleton.Data != null)
            skeleton.Data = skeleton.Data;
    }
}
