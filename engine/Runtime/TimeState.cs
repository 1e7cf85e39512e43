/*
 * Holds one runtime's clocks and step settings as plain fields; range checks happen only in Time's
 * setters, so direct writes skip them.
 */
namespace Engine;

internal sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public float deltaTime;
    public float unscaledDeltaTime;
    public double time;
    public double unscaledTime;
    public double realtimeSinceStartup;
    public double fixedTime;
    public double fixedUnscaledTime;
    public double levelLoadTime;
    public int frameCount;
    public long fixedStepCount;
    /// <summary>
    /// While true, Time.time and Time.deltaTime answer from fixedTime and fixedDeltaTime.
    /// </summary>
    public bool inFixedStep;
    public double accumulator;
}
