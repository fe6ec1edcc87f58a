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
