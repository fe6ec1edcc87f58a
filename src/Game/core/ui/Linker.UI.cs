namespace Vumo.Linker;

/// <summary>Alias of <see cref="Vumo.Alignment"/> for scene data; behaves exactly as the base.</summary>
public class Alignment : Vumo.Alignment
{
    public LinkerWarning lm;
}

/// <summary>Alias of <see cref="Vumo.SmartAspectRatio"/> for scene data; behaves exactly as the base.</summary>
public class SmartAspectRatio : Vumo.SmartAspectRatio
{
}

/// <summary>Alias of <see cref="Vumo.CanvasBlocker"/> for scene data; behaves exactly as the base.</summary>
public class CanvasBlocker : Vumo.CanvasBlocker
{
    public LinkerWarning lm;
}

/// <summary>Alias of <see cref="Vumo.PointerClickHandler"/> for scene data; behaves exactly as the base.</summary>
public class PointerClickHandler : Vumo.PointerClickHandler
{
    public LinkerWarning lm;
}
