using Engine;

namespace Vumo;

/// <summary>
/// The start-up gate. Every gated start-up method calls <see cref="Done"/> first; with the settings'
/// <c>static_awake_initialization</c> false it ends that method by throwing <see cref="SkipAwakeStatic"/>, which the
/// engine's start-up runner logs before it goes on with the next method.
/// </summary>
public static class AwakeStatic
{
    private sealed class State
    {
        // Open until the settings say otherwise: the settings are only read when first used.
        public bool enabled = true;
    }

    private static State S => RunState<State>.Current;

    /// <summary>Whether gated start-up methods may run.</summary>
    public static bool enabled
    {
        get => S.enabled;
        internal set => S.enabled = value;
    }

    /// <summary>Returns when the gate is open; otherwise ends the calling start-up method.</summary>
    /// <param name="target">The calling start-up class (only names it).</param>
    public static void Done(Type target)
    {
        if (!S.enabled) throw new SkipAwakeStatic();
    }

    /// <summary>The abort of a gated start-up method. It carries no stack trace, source or help link.</summary>
    public sealed class SkipAwakeStatic : Exception
    {
        public SkipAwakeStatic() : base("by Vumo Settings.") { }

        public override string StackTrace => "";

        public override string? Source
        {
            get => "";
            set { }
        }

        public override string? HelpLink
        {
            get => "";
            set { }
        }
    }
}
