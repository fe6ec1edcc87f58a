using System.Reflection;

namespace Engine;

/// <summary>Marks a private field to be copied by <c>Instantiate</c> like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }
