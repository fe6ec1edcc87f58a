namespace Vumo;

/// <summary>The keys of the values the game carries from scene to scene.</summary>
public enum BufferManagerVars
{
    Scores = 0,
    HighScore = 1,
    PreviousScene = 2,
    /// <summary>bool: the boy comes along on the trip.</summary>
    DorlekIsActive = 3,
    /// <summary>bool: the gift box is active.</summary>
    Present = 4,
    /// <summary>The difficulty chosen in the menu.</summary>
    GameMode = 5,
}
