namespace Furrow.Engine;

/// <summary>
/// Frame and fixed-step time of the running engine. Inside <c>FixedUpdate</c> <see cref="deltaTime"/> is
/// the fixed step; elsewhere it is the scaled frame time. A <see cref="timeScale"/> of 0 stops fixed
/// steps and scaled waits, not real-time waits.
/// </summary>
public static class Time
{
    private static TimeState S => Runtime.Require().TimeState;

    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    public static float unscaledDeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.UnscaledDeltaTime;

    public static float fixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = Math.Clamp(value, 0.0001f, 1f);
    }

    /// <summary>The largest frame time fed into game time and fixed steps (catch-up cap), seconds.</summary>
    public static float maximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = Math.Clamp(value, 0.001f, 10f);
    }

    public static float timeScale
    {
        get => S.TimeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Debug.LogWarning($"time scale {value} is not allowed; kept {S.TimeScale}");
                return;
            }
            S.TimeScale = value;
        }
    }

    /// <summary>Scaled seconds since start (the fixed-step time inside <c>FixedUpdate</c>).</summary>
    public static float time => (float)(S.InFixedStep ? S.FixedTime : S.Time);

    public static double timeAsDouble => S.InFixedStep ? S.FixedTime : S.Time;

    public static float fixedTime => (float)S.FixedTime;

    public static float unscaledTime => (float)S.UnscaledTime;

    public static float realtimeSinceStartup => (float)S.RealtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => S.RealtimeSinceStartup;

    public static int frameCount => S.FrameCount;

    public static bool inFixedTimeStep => S.InFixedStep;
}
