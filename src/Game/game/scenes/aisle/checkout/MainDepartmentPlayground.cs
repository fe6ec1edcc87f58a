using Engine;

/// <summary>Marks the aisle scene's main department.</summary>
public sealed class MainDepartmentPlayground : Behaviour
{
}
