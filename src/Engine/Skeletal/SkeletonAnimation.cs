using System.Numerics;

namespace Engine;

/// <summary>
/// Shows a skeleton on its object and plays its clips. Each frame, in the animation phase (after the tweens),
/// it advances its <see cref="AnimationState"/> by the frame's scaled delta (unscaled with
/// <see cref="UseUnscaledTime"/>) times <see cref="TimeScale"/>, so the engine's time scale 0 or a
/// <see cref="TimeScale"/> of 0 freezes it; then poses the skeleton. It draws its attachments in slot draw order
/// with the full bone transforms, sorted with the other world renderers (sorting layer, order, z); a negative x
/// scale or a y rotation of 180° on the object mirrors it. A disabled component neither advances nor draws.
/// </summary>
public sealed class SkeletonAnimation : Renderer2D
{
    [Serialized] private SkeletonData? data;
    private Skeleton? skeleton;
    private AnimationState? state;

    /// <summary>Skin set when the skeleton is built (on <see cref="Data"/>, or when a copy wakes).</summary>
    public string? InitialSkin;
    /// <summary>Clip set on track 0 when the skeleton is built.</summary>
    public string? InitialAnimation;
    public bool InitialLoop = true;

    /// <summary>Multiplies the frame's delta (0 freezes the clips).</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Advance by real frame time, ignoring the engine's time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Setting it builds a fresh skeleton and animation state for the data (null shows nothing).</summary>
    public SkeletonData? Data
    {
        get => data;
        set
        {
            data = value;
            Build();
        }
    }

    public Skeleton? Skeleton => skeleton;
    public AnimationState? AnimationState => state;
    /// <summary>The same as <see cref="AnimationState"/>.</summary>
    public AnimationState? State => state;

    private void Build()
    {
        ContentChanged();
        if (data == null)
        {
            skeleton = null;
            state = null;
            return;
        }
        skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(InitialSkin))
        {
            skeleton.SetSkin(InitialSkin);
            skeleton.SetSlotsToSetupPose();
        }
        state = new AnimationState(data);
        if (!string.IsNullOrEmpty(InitialAnimation)) state.SetAnimation(0, InitialAnimation, InitialLoop);
    }

    protected override void OnRendererAwake()
    {
        // A copy made by Instantiate shares the data but needs a skeleton of its own.
        if (skeleton == null && data != null) Build();
    }

    protected override void OnEnable() => SkeletonModule.For(Object.World.Context).Add(this);

    protected override void OnDisable() => SkeletonModule.For(Object.World.Context).Remove(this);

    internal void Step(float delta)
    {
        if (state == null || skeleton == null) return;
        state.Update(delta * TimeScale);
        if (state == null || skeleton == null) return;
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        ContentChanged();
    }

    /// <summary>Poses the skeleton for the current track times at once (normally done each frame).</summary>
    public void ApplyNow() => Step(0);

    /// <summary>A bone's world position, or null when there is no such bone.</summary>
    public Vector3? BoneWorldPosition(string boneName)
    {
        var b = skeleton?.FindBone(boneName);
        if (b == null) return null;
        return Transform.TransformPoint(new Vector3(b.WorldX, b.WorldY, 0));
    }

    protected override bool TryGetLocalRect(out Rect local)
    {
        local = default;
        var sk = skeleton;
        if (sk == null) return false;
        Span<Vector2> c = stackalloc Vector2[4];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        foreach (var slot in sk.DrawOrder)
        {
            var a = slot.Attachment;
            if (a?.Sprite == null) continue;
            a.Corners(c);
            for (int i = 0; i < 4; i++)
            {
                var p = slot.Bone.LocalToWorld(c[i]);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            any = true;
        }
        if (any) local = Rect.MinMax(x0, y0, x1, y1);
        return any;
    }

    protected internal override void Draw(in CameraView view, DrawList list)
    {
        var sk = skeleton;
        if (sk == null) return;
        var pl = Placement;
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var slot in sk.DrawOrder)
        {
            var a = slot.Attachment;
            var sprite = a?.Sprite;
            if (a == null || sprite == null) continue;
            var tint = sk.Color * slot.Color;
            if (tint.A <= 0f) continue;
            a.Corners(c);
            var bone = slot.Bone;
            for (int i = 0; i < 4; i++)
            {
                var s = bone.LocalToWorld(c[i]);
                c[i] = view.ToScreen(pl.ToWorld(s.X, s.Y));
            }
            list.DrawTexture(sprite.Texture, sprite.Rect, new Quad(c[0], c[1], c[2], c[3]), tint);
        }
    }
}
