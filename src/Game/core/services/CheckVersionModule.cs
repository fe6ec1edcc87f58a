namespace Vumo;

/// <summary>An update check that is no longer used: nothing raises its event and no update is ever available.</summary>
public static class CheckVersionModule
{
    public static event Action<string>? OnVersionChecked
    {
        add { }
        remove { }
    }

    public static bool IsAvailableUpdateApp() => false;
}
