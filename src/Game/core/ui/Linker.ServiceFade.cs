namespace Vumo.Linker;

/// <summary>The fade screen under its alias name, which templates may carry instead; adds nothing.</summary>
public class ServiceFade : Vumo.ServiceFade
{
}
