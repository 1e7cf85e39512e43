/*
 * Keeps one set of look values per engine runtime behind static properties, so a value set under
 * one runtime is not seen under another. Every read or write goes through S, which looks up the
 * State of the runtime that EngineRuntime.Require returns.
 */
namespace Engine;

/// <summary>Scene-wide look: sky and ambient colours, fog, and the reference ground grid.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Color sky = new(0.53f, 0.72f, 0.92f);
        public Color horizon = new(0.85f, 0.9f, 0.95f);
        public Color ambient = new(0.35f, 0.37f, 0.42f);
        public bool fog;
        public Color fogColor = new(0.7f, 0.78f, 0.86f);
        public float fogDensity = 0.004f;
        public bool groundGrid;
    }

    /// <summary>
    /// Keys are held weakly: an entry does not keep its runtime alive, so no explicit removal is
    /// needed.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, State> states = new();
    /// <summary>
    /// The first access under a runtime creates its State, with the initialisers above as defaults.
    /// </summary>
    private static State S => states.GetValue(EngineRuntime.Require(), _ => new State());

    public static Color skyColor { get => S.sky; set => S.sky = value; }
    public static Color horizonColor { get => S.horizon; set => S.horizon = value; }
    public static Color ambientLight { get => S.ambient; set => S.ambient = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    /// <summary>Draws a 1 m grid on the ground plane (test scenes).</summary>
    public static bool groundGrid { get => S.groundGrid; set => S.groundGrid = value; }
}
