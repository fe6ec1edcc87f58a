namespace Vumo.Audio;

/// <summary>Marks a field that holds a sound group index. Nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AudioGroupIndexAttribute : Attribute
{
}
