namespace Kavra;

/// <summary>
/// The static start-up switch. Every guarded start-up method calls <see cref="Done"/> first; when the settings turn
/// static start-up off, that call throws <see cref="SkipAwakeStatic"/>, which ends the method (the host logs it and
/// runs the other start-up methods).
/// </summary>
public static class AwakeStatic
{
    /// <summary>Copied from the settings' <c>static_awake_initialization</c> when <see cref="KavraSettings"/> loads.</summary>
    public static bool enabled
    {
        get => RuntimeLocal<State>.Value.enabled;
        set => RuntimeLocal<State>.Value.enabled = value;
    }

    private sealed class State { public bool enabled = true; }

    /// <summary>Returns when static start-up is on; otherwise throws <see cref="SkipAwakeStatic"/>. Does not load the settings.</summary>
    public static void Done(Type target)
    {
        if (!enabled) throw new SkipAwakeStatic();
    }

    /// <summary>Ends a guarded start-up method when static start-up is switched off.</summary>
    public sealed class SkipAwakeStatic : Exception
    {
        public SkipAwakeStatic() : base("by Kavra Settings.") { }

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
