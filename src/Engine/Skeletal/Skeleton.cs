using System.Numerics;

namespace Engine;

/// <summary>
/// One posable instance of <see cref="SkeletonData"/>: bones with local and world transforms, slots with their
/// attachment and tint, the current skin and the draw order. Skeleton space is the owning object's local space.
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, Bone> bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Slot> slotsByName = new(StringComparer.Ordinal);

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones { get; }
    public IReadOnlyList<Slot> Slots { get; }
    /// <summary>Slots back to front as they are drawn now.</summary>
    public List<Slot> DrawOrder { get; }
    public Bone RootBone => Bones[0];
    /// <summary>The skin set with <see cref="SetSkin(string)"/>, or null for the default skin alone.</summary>
    public SkinData? Skin { get; private set; }
    /// <summary>Tint of the whole skeleton, multiplied with each slot's.</summary>
    public Color Color { get; set; } = Color.White;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        var bones = new Bone[data.Bones.Count];
        foreach (var bd in data.Bones)
        {
            var b = new Bone(bd, bd.Parent == null ? null : bones[bd.Parent.Index]);
            bones[bd.Index] = b;
            b.Parent?.children.Add(b);
            bonesByName[bd.Name] = b;
        }
        Bones = bones;
        var slots = new Slot[data.Slots.Count];
        foreach (var sd in data.Slots)
        {
            var s = new Slot(sd, this, bones[sd.Bone.Index]);
            slots[sd.Index] = s;
            slotsByName[sd.Name] = s;
        }
        Slots = slots;
        DrawOrder = new List<Slot>(slots);
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public Bone? FindBone(string name) => bonesByName.GetValueOrDefault(name);
    public Slot? FindSlot(string name) => slotsByName.GetValueOrDefault(name);

    /// <summary>
    /// Switches the skin: each slot's current attachment is looked up again by name, in the new skin first and then
    /// in the default skin. An unknown skin name is reported once and changes nothing (false).
    /// </summary>
    public bool SetSkin(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "default")
        {
            SetSkin((SkinData?)null);
            return true;
        }
        var skin = Data.FindSkin(name);
        if (skin == null)
        {
            if (Data.ReportOnce("skin:" + name)) Log.Error("Skeleton '" + Data.Name + "' has no skin '" + name + "'.");
            return false;
        }
        SetSkin(skin);
        return true;
    }

    public void SetSkin(SkinData? skin)
    {
        Skin = skin == Data.DefaultSkin ? null : skin;
        foreach (var s in Slots) s.ResolveAttachment();
    }

    /// <summary>The attachment of that name for a slot: from the current skin, else from the default skin.</summary>
    public AttachmentData? GetAttachment(int slotIndex, string? name)
    {
        if (name == null) return null;
        return Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);
    }

    /// <summary>Shows the named attachment in a slot (null hides it); false when the slot is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var s = FindSlot(slotName);
        if (s == null) return false;
        s.AttachmentName = attachmentName;
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < Bones.Count; i++) Bones[i].SetToSetupPose();
    }

    /// <summary>Setup attachments, colours and draw order for every slot.</summary>
    public void SetSlotsToSetupPose()
    {
        DrawOrder.Clear();
        DrawOrder.AddRange(Slots);
        foreach (var s in Slots) s.SetToSetupPose();
    }

    /// <summary>Works out every bone's world transform from the local ones, parents first.</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < Bones.Count; i++) Bones[i].UpdateWorldTransform();
    }

    internal void SetDrawOrder(int[] order)
    {
        DrawOrder.Clear();
        foreach (int i in order) DrawOrder.Add(Slots[i]);
    }
}

/// <summary>A bone: local placement relative to its parent, and the world (skeleton-space) transform derived from it.</summary>
public sealed class Bone
{
    internal readonly List<Bone> children = new();

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public IReadOnlyList<Bone> Children => children;
    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    /// <summary>The world matrix: columns (A, C) and (B, D) are where the local x and y axes point.</summary>
    public float A { get; private set; } = 1f;
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; } = 1f;
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
    }

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    public void UpdateWorldTransform()
    {
        float rad = Rotation * MathX.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        var p = Parent;
        if (p == null)
        {
            A = la; B = lb; C = lc; D = ld;
            WorldX = X;
            WorldY = Y;
            return;
        }
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
    }

    /// <summary>A point in this bone's space → skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>A point in skeleton space → this bone's space (0 for a bone scaled to nothing).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2((D * x - B * y) / det, (A * y - C * x) / det);
    }

    /// <summary>Where the bone's x axis points in skeleton space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * MathX.Rad2Deg;
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public override string ToString() => Name;
}

/// <summary>A slot: what one bone shows (an attachment or nothing) and its tint.</summary>
public sealed class Slot
{
    private readonly Skeleton skeleton;
    private string? attachmentName;

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    /// <summary>Tint, multiplied with the skeleton's. A colour set from code stays until a clip keys the slot's colour.</summary>
    public Color Color { get; set; }
    public AttachmentData? Attachment { get; private set; }

    /// <summary>The attachment shown, by name (looked up in the skin, then the default skin); null hides the slot.</summary>
    public string? AttachmentName
    {
        get => attachmentName;
        set
        {
            if (attachmentName == value && (value == null || Attachment != null)) return;
            attachmentName = value;
            ResolveAttachment();
        }
    }

    internal Slot(SlotData data, Skeleton skeleton, Bone bone)
    {
        Data = data;
        this.skeleton = skeleton;
        Bone = bone;
        Color = data.Color;
    }

    public void SetColor(Color c) => Color = c;

    public void SetToSetupPose()
    {
        Color = Data.Color;
        attachmentName = Data.Attachment;
        ResolveAttachment();
    }

    internal void ResolveAttachment()
    {
        Attachment = skeleton.GetAttachment(Data.Index, attachmentName);
        if (Attachment == null && attachmentName != null && skeleton.Data.ReportOnce("attachment:" + Name + "/" + attachmentName))
            Log.Warning("Skeleton '" + skeleton.Data.Name + "': slot '" + Name + "' has no attachment '" + attachmentName + "' in its skin.");
    }

    public override string ToString() => Name;
}
