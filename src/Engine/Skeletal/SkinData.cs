using System.Numerics;

namespace Engine;

/// <summary>Attachments by slot and name. Lookups fall back to the data's default skin.</summary>
public sealed class SkinData
{
    private readonly Dictionary<(int slot, string name), AttachmentData> attachments = new();

    public string Name { get; }

    internal SkinData(string name) { Name = name; }

    public AttachmentData? GetAttachment(int slotIndex, string name)
        => attachments.GetValueOrDefault((slotIndex, name));

    internal void Add(int slotIndex, AttachmentData a) => attachments[(slotIndex, a.Name)] = a;

    internal IEnumerable<AttachmentData> All => attachments.Values;

    public override string ToString() => Name;
}
