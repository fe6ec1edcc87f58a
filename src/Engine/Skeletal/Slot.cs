using System.Numerics;

namespace Engine;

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
        // An attachment that only another skin holds is a slot left empty until that skin is chosen, not a fault.
        if (Attachment == null && attachmentName != null && !InAnySkin(attachmentName)
            && skeleton.Data.ReportOnce("attachment:" + Name + "/" + attachmentName))
            Log.Warning("Skeleton '" + skeleton.Data.Name + "': slot '" + Name + "' has no attachment '" + attachmentName + "' in its skin.");
    }

    private bool InAnySkin(string name)
    {
        foreach (var skin in skeleton.Data.Skins)
            if (skin.GetAttachment(Data.Index, name) != null) return true;
        return false;
    }

    public override string ToString() => Name;
}
