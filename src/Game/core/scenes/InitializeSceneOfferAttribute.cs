namespace Vumo.SceneManagement;

/// <summary>
/// Marks a class of the game's own code as a scene offer: it is made once, with its parameterless constructor,
/// when the offer list is built. Not inherited.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeSceneOfferAttribute : Attribute
{
}
