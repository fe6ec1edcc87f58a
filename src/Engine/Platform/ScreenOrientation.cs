namespace Engine;

/// <summary>How the screen is turned, as mobile platforms report it.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }
