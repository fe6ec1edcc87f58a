namespace Vumo;

/// <summary>Marks a field that holds a bundle index, for the authoring tool; it does nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BundleIndexAttribute : Attribute
{
}
